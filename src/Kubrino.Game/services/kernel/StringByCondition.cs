/*
 * Adds the text result to a level-table row, whose inherited key is the lowest level it applies
 * to.
 */
namespace Kubrino.Game;

[Serializable]
public class StringByCondition : KeyConditionBase
{
    public string value = "";
}
