namespace Kubrino.Game;

/// <summary>A notification holder that can be cleared.</summary>
public interface IAction
{
    /// <summary>Removes every subscriber; the holder stays usable.</summary>
    void Destroy();
}
