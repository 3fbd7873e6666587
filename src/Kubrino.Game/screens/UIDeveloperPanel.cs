using System.Globalization;
using games.core;

namespace Kubrino.Game;

/// <summary>
/// The developer panel behind the settings' code entry: coins, every level unlocked, an instant
/// win, the ad switches, deleting the saved data, the remote values in the log, and a level jump.
/// </summary>
public class UIDeveloperPanel : MonoBehaviour
{
    public const int CoinGift = 1000;

    /// <summary>State 1 = the ad kind is on.</summary>
    public VisualState? interAdsState;
    public VisualState? rewardAdsState;
    /// <summary>The level number typed for the jump (its display is the screen manager's level field).</summary>
    public DigitField? levelField;
    public LevelConfigSO? levelConfig;

    private static PlayerDataService Player => PlayerDataService.Instance;

    protected override void OnEnable() => RefreshState();

    public void RefreshState()
    {
        if (interAdsState != null) interAdsState.SetState(Player.enableInterAds ? 1 : 0, true);
        if (rewardAdsState != null) rewardAdsState.SetState(Player.enableRewardAds ? 1 : 0, true);
    }

    public void AddCoins() => Player.AddCoin(CoinGift);

    public void UnlockAllLevels()
    {
        int last = levelConfig?.maxLevel ?? 0;
        if (last < 1)
        {
            Debug.LogWarning("UIDeveloperPanel: no highest level is configured; nothing is unlocked");
            return;
        }
        for (int level = 1; level <= last; level++)
            if (!Player.UnlockedLevel(level)) Player.UnlockLevel(level, false);
        Player.Save();
        Debug.Log($"UIDeveloperPanel: levels 1-{last} unlocked");
    }

    /// <summary>Wins the level in play, as if its last block had gone (no win event is sent).</summary>
    public void WinLevel()
    {
        var session = GamePlayManager.Instance;
        if (session == null || session.IsDone || !session.IsDoneLoadLevel)
        {
            Debug.LogWarning("UIDeveloperPanel: no level is in play; there is nothing to win");
            return;
        }
        CloseSettings();
        session.TestWin();
    }

    public void InterAdsClick()
    {
        Player.enableInterAds = !Player.enableInterAds;
        Player.Save();
        RefreshState();
    }

    public void RewardAdsClick()
    {
        Player.enableRewardAds = !Player.enableRewardAds;
        Player.Save();
        RefreshState();
    }

    public void DeleteData()
    {
        UIManager.Instance?.ClearPlayer();
        Debug.Log("UIDeveloperPanel: every stored value is deleted; the profile in play is written again at its next save, so quit now to start fresh");
    }

    /// <summary>Every remote key with the value the game reads for it now.</summary>
    public void PrintRemoteValues()
    {
        var remote = Kernel.Lookup<FireBaseController>(null)?.remoteConfigController;
        if (remote == null)
        {
            Debug.LogWarning("UIDeveloperPanel: no remote configuration is registered");
            return;
        }
        Debug.Log($"Remote values ({SharedRemoteConfigController.FetchStatus}):");
        foreach (var d in remote.AllDefaultConfigs)
        {
            var key = d.GetKey();
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "  {0} = {1}", key, RemoteConfigHelper.GetValueString(key)));
        }
    }

    /// <summary>Plays the typed level as a new level; a blank field does nothing.</summary>
    public void GoToLevel()
    {
        var ui = UIManager.Instance;
        var typed = levelField != null ? levelField.text : "";
        if (ui == null || !int.TryParse(typed, NumberStyles.None, CultureInfo.InvariantCulture, out int level) || level < 1)
        {
            Debug.LogWarning("UIDeveloperPanel: type a level number from 1 first");
            return;
        }
        gameObject.SetActive(false);
        ui.GoTest();
        if (levelField != null) levelField.Clear();
    }

    /// <summary>Leaves the panel and the settings at once, for the actions that go back into play.</summary>
    private void CloseSettings()
    {
        gameObject.SetActive(false);
        var ui = UIManager.Instance;
        if (ui == null || ui.settingScreen == null) return;
        ui.settingScreen.Hide();
        ui.FadeOutPanelBG();
        GamePlayManager.Instance?.SetPause(false);
    }
}
