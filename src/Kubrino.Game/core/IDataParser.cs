namespace Kubrino.Game;

/// <summary>Turns one level line into its cell records.</summary>
public interface IDataParser
{
    List<BlockData> Parse(string input);
}
