using Kubrino.Game;

namespace games.core;

/// <summary>
/// Snapshot of an unfinished level, kept inside the player profile so the level can resume after
/// a restart. A new snapshot is empty and never resumable.
/// </summary>
[Serializable]
public class CurrentPlaying
{
    public int currentLevel;
    public float currentTime;
    public int currentMoves;
    public Vector3 camPos;
    public Vector3 camRot;
    public float camFov;
    public Vector3 rootPos;
    public Vector3 rootRot;
    public List<BlockData> blocks = new();
    public long lastTimeUsingBoom;
    public long lastTimeUsingTime;
    public long lastTimeUsingMove;
}
