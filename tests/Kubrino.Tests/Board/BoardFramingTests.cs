using System.Numerics;
using Kubrino.Game;
using Kubrino.Game.Content;
using Kubrino.Platform;
using Kubrino.Platform.UI;
using Kubrino.Tests.Session;

namespace Kubrino.Tests.Board;

/// <summary>The opening view of every board, in the shipped scene at the shipped window size.</summary>
public sealed class BoardFramingTests
{
    /// <summary>
    /// The screen the HUD leaves free, read from the controls themselves: below the lowest edge of
    /// the top bar and the limit labels, above the highest edge of anything on the bottom bar.
    /// </summary>
    private static Rect FreeArea(GameScene scene)
    {
        var hud = scene.Ui.hud.transform;
        float top = new[] { "PauseButton", "RestartButton", "LevelPill", "CoinPill", "MoveCount", "TimeLimit" }
            .Min(n => hud.Find(n)!.GetComponent<RectTransform>()!.GetScreenRect().y);
        float bottom = hud.Find("BottomBar")!.GetComponentsInChildren<RectTransform>(includeInactive: true)
            .Max(r => r.GetScreenRect().yMax);
        return new Rect(0f, bottom, Screen.width, top - bottom);
    }

    /// <summary>The corners of the box around the blocks' resting cells that fall outside <paramref name="area"/>.</summary>
    private static List<string> CornersOutside(GameScene scene, Rect area)
    {
        var blocks = scene.Loader.GetBlocks().Where(b => b.gameObject.activeSelf).ToList();
        var min = blocks.Aggregate(new Vector3(float.MaxValue), (m, b) => Vector3.Min(m, b.data.position)) - new Vector3(0.5f);
        var max = blocks.Aggregate(new Vector3(float.MinValue), (m, b) => Vector3.Max(m, b.data.position)) + new Vector3(0.5f);
        // The board root sits on the middle of the blocks: resting cells are world positions until it turns.
        var turn = scene.Loader.root!.rotation;
        var pivot = scene.Loader.root.position;
        var outside = new List<string>();
        for (int i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var s = scene.Camera.WorldToScreenPoint(pivot + Vector3.Transform(c - pivot, turn));
            if (s.X < area.x || s.X > area.xMax || s.Y < area.y || s.Y > area.yMax) outside.Add($"({s.X:0},{s.Y:0})");
        }
        return outside;
    }

    [Fact]
    public void Every_shipped_level_starts_whole_in_view_clear_of_the_top_bar_and_the_booster_row()
    {
        using var host = new GameHost(width: 540, height: 960);
        Debug.writeToConsole = false;
        var scene = GameScene.Build();
        host.Step(2);
        var area = FreeArea(scene);
        Assert.True(area.height > 400f && area.width == 540f, $"free area {area}");

        var bad = new List<string>();
        for (int i = 0; i < scene.Loader.data.Length; i++)
        {
            scene.Loader.Load(i, false, null);
            var outside = CornersOutside(scene, area);
            if (outside.Count > 0) bad.Add($"level {i + 1}: {string.Join(" ", outside)}");
            // Zooming out can always get back to the opening view.
            Assert.True(scene.Zoom.zoomOutMax >= scene.Camera.fieldOfView);
        }
        Assert.Empty(bad);
    }

    [Fact]
    public void A_resumed_large_board_is_framed_again_after_it_was_turned_and_zoomed()
    {
        var lines = LevelText.SplitLines(File.ReadAllText(Path.Combine(Resources.AssetsDirectory, "levels.txt")));
        int largest = GameLaunch.LargestLevel(string.Join("\n", lines));
        using var rig = new SessionRig(lines, SessionRig.Config(SessionRig.Row(largest, GameMode.LimitMove, 5000)));
        rig.Start(largest);
        rig.Tap(rig.Free());
        rig.StepSeconds(2.6f); // the flight off the board
        rig.Host.Drag(SessionRig.OpenSpace, SessionRig.OpenSpace + new Vector2(160f, 90f));
        rig.Scene.Zoom.zoom(6f);
        rig.Host.Pause(true);

        rig.Restart();
        rig.StartUp();

        Assert.Equal(largest, rig.Manager.currlvlConfig.level);
        Assert.Equal(rig.Loader.GetLevelBlockCount(largest - 1) - 1, rig.OnBoard.Count);
        Assert.Empty(CornersOutside(rig.Scene, FreeArea(rig.Scene)));
    }
}
