namespace Kubrino.Game;

/// <summary>A burst of coins that flies from one interface element to another.</summary>
public interface ICoinBurst
{
    /// <summary>Starts the burst at <paramref name="startPosition"/>'s centre; the coins end at <paramref name="target"/>'s.</summary>
    void DoAnim(Transform startPosition, Transform target);
}
