/*
 * Adds an integer value to KeyConditionBase, forming one row of IntByLevelCollection.data.
 */
namespace Kubrino.Game;

[Serializable]
public class IntKeyCondition : KeyConditionBase
{
    public int value;
}
