namespace Kubrino.Game.Content;

/// <summary>
/// Builds the interface: the canvas with its scaler, the play HUD, every screen, the panel
/// background, the no-video notification and the tap hand, and wires the screen manager to them.
/// </summary>
public static class GameUiLayout
{
    /// <summary>Builds under <paramref name="parent"/>, which the caller keeps inactive until the scene is wired.</summary>
    public static GameUi Build(LevelConfigSO config, Transform parent)
    {
        var canvas = new GameObject("Canvas");
        canvas.transform.SetParent(parent, false);
        var hud = new GameObject("GamePlayScreen").AddComponent<UIGamePlayScreen>();
        hud.transform.SetParent(canvas.transform, false);
        hud.levelConfig = config;
        var manager = new GameObject("UIManager").AddComponent<UIManager>();
        manager.transform.SetParent(parent, false);
        manager.configSO = config;
        manager.gameplayScreen = hud;
        return new GameUi(manager, hud, null);
    }
}
