namespace Kubrino.Game;

/// <summary>The level and game mode that analytics attach to ad events.</summary>
public interface ILogParameterValueRetriever
{
    int Level { get; }
    string Mode { get; }
}
