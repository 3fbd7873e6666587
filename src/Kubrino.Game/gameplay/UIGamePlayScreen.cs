namespace Kubrino.Game;

/// <summary>The play HUD: booster buttons with badges, markers and rest dials, coin counter, leave and pause buttons.</summary>
public class UIGamePlayScreen : ScreenBase
{
    public const long TICKS_IN_SECONDS = 10000000;

    public LevelConfigSO? levelConfig;
    public int boomPrice = 100, timePrice = 100, movePrice = 100;
    public int boomTimmer = 30, timeTimmer = 30, moveTimmer = 30;
    public bool countingDown, countingDownTime, countingDownMove;
    public long lastTimeUsingBoom, lastTimeUsingTime, lastTimeUsingMove;
    public int lastCoin;

    public void StartLevel(bool fromSave) { }
    public void InitUI() { }
    public void RefreshBoosterStatus() { }
    public void SetBoomUseable(bool useable) { }
    public void SetTimeUseable(bool useable) { }
    public void SetMoveUseable(bool useable) { }
    public void SaveBoosterSaveData() { }
    public void ClearBoosterSaveData() { }
    public void OnPlayerDataChanged() { }
    public void Boom_Click() { }
    public void Time_Click() { }
    public void Move_Click() { }
    public void Restart_Click() { }
    public void LevelSelection_Click() { }
    public void Skin_Click() { }
    public void Pause_Click() { }
    public long GetCurrentTime() => 0;
}
