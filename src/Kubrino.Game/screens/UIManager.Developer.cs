using System.Globalization;

namespace Kubrino.Game;

// The developer panel's helpers: the loading mark, the config refresh status and the level jump.
public partial class UIManager
{
    public GameObject? Loading;
    public Image? imgStatus;
    public Sprite? error;
    public Sprite? success;
    public LevelConfigSO? configSO;
    /// <summary>The developer level jump's input.</summary>
    public Text? levelTest;

    public void ShowLoading()
    {
        if (Loading != null) Loading.SetActive(true);
    }

    public void HideLoading()
    {
        if (Loading != null) Loading.SetActive(false);
    }

    public void updateconfig()
    {
        ShowLoading();
        if (configSO == null)
        {
            Debug.LogError("UIManager: no level configuration is set; nothing to refresh");
            OnConfigRefreshed(false);
            return;
        }
        configSO.Updateconfig(this);
    }

    public void SetStatus(int s)
    {
        if (imgStatus == null) return;
        imgStatus.sprite = s != 0 ? success : error;
        imgStatus.gameObject.SetActive(true);
    }

    /// <summary>Plays the level number typed into the developer level jump.</summary>
    public void GoTest()
    {
        var typed = levelTest?.text?.Trim() ?? "";
        if (!int.TryParse(typed, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level) || level < 1)
        {
            Debug.LogWarning($"UIManager: \"{typed}\" is not a level number");
            return;
        }
        PlayLevel(level);
    }

    public void LogPlayer() => Player.Log();

    public void ClearPlayer() => Player.Clear();
}
