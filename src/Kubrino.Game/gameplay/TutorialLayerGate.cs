namespace Kubrino.Game;

/// <summary>
/// Keeps the tutorial prompts out of sight while the level waits paused — under the main screen,
/// a pop-up or a full-screen ad — so a prompt never shows through a screen laid over the board.
/// </summary>
public class TutorialLayerGate : MonoBehaviour
{
    public CanvasGroup? group;
    public GamePlayManager? session;

    protected override void LateUpdate()
    {
        if (group == null || session == null) return;
        group.alpha = session.IsPlaying && !session.onPauseGame ? 1f : 0f;
    }
}
