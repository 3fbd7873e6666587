using games.core;

namespace Kubrino.Game;

// The resume snapshot of an unfinished level, written when the application pauses or quits.
public partial class GamePlayManager
{
    public bool onPauseGame;

    public void SetPause(bool isPause) => IsPlaying = !isPause;

    /// <summary>Writes the unfinished level into the profile and saves it.</summary>
    public void SaveCurrentPlaying()
    {
        var player = PlayerDataService.Instance;
        var snapshot = player.playingData ??= new CurrentPlaying();
        snapshot.currentLevel = player.currentLevel;
        snapshot.currentTime = timeLimit;
        snapshot.currentMoves = moveCount;
        if (camera != null)
        {
            snapshot.camPos = camera.transform.position;
            snapshot.camRot = camera.transform.localEulerAngles;
            snapshot.camFov = camera.fieldOfView;
        }
        if (targetTransform != null)
        {
            snapshot.rootPos = targetTransform.position;
            snapshot.rootRot = targetTransform.localEulerAngles;
        }
        if (gameplayScreen != null) gameplayScreen.SaveBoosterSaveData();
        snapshot.blocks ??= new List<BlockData>();
        snapshot.blocks.Clear();
        if (dataLoader != null)
            foreach (var b in dataLoader.GetBlocks())
                if (b != null && b.gameObject.activeSelf) snapshot.blocks.Add(b.data);
        player.Save();
    }

    /// <summary>Replaces the snapshot with an empty one and saves the profile.</summary>
    public void ClearCurrentPlaying()
    {
        var player = PlayerDataService.Instance;
        player.playingData = new CurrentPlaying();
        if (gameplayScreen != null) gameplayScreen.ClearBoosterSaveData();
        player.Save();
    }

    /// <summary>True when the snapshot holds blocks with both time and moves left.</summary>
    public bool CanStartFromSaveGame()
    {
        var snapshot = PlayerDataService.Instance.playingData;
        return snapshot is not null && snapshot.currentTime > 0f && snapshot.currentMoves > 0 && snapshot.blocks is { Count: > 0 };
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (!pauseStatus)
        {
            onPauseGame = false;
            return;
        }
        onPauseGame = true;
        SaveIfInPlay();
    }

    protected override void OnApplicationQuit()
    {
        if (!onPauseGame) SaveIfInPlay();
    }

    // After a win the snapshot has been cleared and the player's level advanced: blocks still
    // flying off would otherwise be saved as the next level's board.
    private void SaveIfInPlay()
    {
        if (_levelInPlay) SaveCurrentPlaying();
    }
}
