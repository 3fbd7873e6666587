namespace Kubrino.Game;

/// <summary>Rank progression: counts cleared blocks towards the next rank.</summary>
public class RankManager : SingletonMono<RankManager>
{
    public void StartLevel(bool isTutorial, int blockAmount) { }
    public void CollectBlock() { }
}
