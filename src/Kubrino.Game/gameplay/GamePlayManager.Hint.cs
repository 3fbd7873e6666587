namespace Kubrino.Game;

// The help for large boards: after a while without a block leaving, one free block pulses once.
public partial class GamePlayManager
{
    public const float HintAfterSeconds = 20f;
    /// <summary>Preference key of the hint setting (1 on, 0 off; on when never set).</summary>
    public const string HintSettingKey = "hint_free_block";

    /// <summary>Whether the free-block hint is on (a player setting).</summary>
    public static bool HintsEnabled
    {
        get => PlayerPrefs.GetInt(HintSettingKey, 1) != 0;
        set
        {
            PlayerPrefs.SetInt(HintSettingKey, value ? 1 : 0);
            PlayerPrefs.Save();
        }
    }

    // Seconds of play since the last block left (or the level began), and whether this stretch has had its hint.
    private float _sinceSuccess;
    private bool _hintShown;

    /// <summary>The block the last hint pointed at.</summary>
    public BlockView? HintedBlock { get; private set; }
    /// <summary>Hints given since the scene started.</summary>
    public int HintsShown { get; private set; }

    private void ResetHint()
    {
        _sinceSuccess = 0f;
        _hintShown = false;
    }

    /// <summary>
    /// A block whose path is clear and which the player can see (the camera's ray to its middle
    /// meets it first), the one nearest the middle of the screen; null when none shows.
    /// </summary>
    private BlockView? VisibleFreeBlock()
    {
        if (camera == null || dataLoader == null) return null;
        var middle = new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
        BlockView? best = null;
        float bestDistance = float.MaxValue;
        foreach (var b in dataLoader.GetBlocks())
        {
            if (b == null || !b.gameObject.activeInHierarchy || b.moving || !b.CheckMoveable()) continue;
            var s = camera.WorldToScreenPoint(b.transform.position);
            if (s.Z <= 0f) continue;
            var at = new Vector2(s.X, s.Y);
            if (!Physics.Raycast(camera.ScreenPointToRay(at), out var hit) || hit.collider!.GetComponentInParent<BlockView>() != b) continue;
            float d = Vector2.Distance(at, middle);
            if (d < bestDistance) (best, bestDistance) = (b, d);
        }
        return best;
    }

    /// <summary>Runs with the play clock. Tutorial levels have the hand instead.</summary>
    private void TickHint()
    {
        if (_hintShown || tutorialLevel || !HintsEnabled || dataLoader == null) return;
        _sinceSuccess += Time.deltaTime;
        if (_sinceSuccess < HintAfterSeconds) return;
        var block = VisibleFreeBlock() ?? dataLoader.getMoveableBlock();
        if (block == null) return;
        _hintShown = true;
        HintedBlock = block;
        HintsShown++;
        block.HintPulse();
    }
}
