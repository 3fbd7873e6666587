using games.core;
using Kubrino.Game;
using Kubrino.Platform;
using Kubrino.Platform.UI;
using Kubrino.Tests.Platform.Storage;
using Kubrino.Tests.Session;

namespace Kubrino.Tests.Screens;

/// <summary>
/// A save that fails tells the player, once and on screen, why progress cannot be saved; the game
/// keeps trying, and the notice goes once a save gets through. A save that changes nothing writes nothing.
/// </summary>
public sealed class SaveNoticeTests
{
    private static SaveProblemNotice Notice(ScreensRig rig) =>
        rig.Scene.Ui.manager.transform.parent!.GetComponentsInChildren<SaveProblemNotice>(includeInactive: true).Single();

    private static bool CardShown(SaveProblemNotice notice) => notice.group!.gameObject.activeInHierarchy && notice.group.alpha >= 1f;

    [Theory]
    [InlineData(SaveFailure.ReadOnly, GameTexts.SaveFailedReadOnly)]
    [InlineData(SaveFailure.DiskFull, GameTexts.SaveFailedDiskFull)]
    public void A_win_that_cannot_be_saved_says_so_once_and_why_and_the_notice_goes_when_a_save_gets_through(SaveFailure reason, string why)
    {
        if (reason == SaveFailure.DiskFull && !File.Exists("/dev/full")) return;
        using var rig = new ScreensRig();
        var notice = Notice(rig);
        Assert.False(notice.group!.gameObject.activeInHierarchy);
        PlayerPrefs.writerOverride = SaveFailureTests.Failing(reason);

        rig.Session.TestWin();
        rig.StepSeconds(0.5f);
        Assert.True(CardShown(notice), "the notice did not show");
        Assert.Equal(why, notice.reasonText!.text);
        var title = notice.group.GetComponentsInChildren<Text>().Single(t => t.name == "Title");
        Assert.Equal(GameTexts.SaveFailedTitle, title.text);
        // Play goes on under it: a tap on the card reaches what lies beneath.
        var centre = notice.group.GetComponent<RectTransform>()!.GetScreenRect().center;
        Assert.Null(EventSystem.Raycast(centre)?.GetComponentInParent<SaveProblemNotice>());

        // Every later save fails too: told once, the notice goes after its hold and does not come back.
        ScreensRig.Player.AddCoin(5);
        rig.StepSeconds(1f);
        Assert.True(CardShown(notice));
        rig.StepSeconds(SaveProblemNotice.HoldSeconds);
        Assert.False(notice.group.gameObject.activeInHierarchy);
        ScreensRig.Player.AddCoin(5);
        rig.StepSeconds(1f);
        Assert.False(notice.group.gameObject.activeInHierarchy);
        Assert.Single(rig.Log, l => l.StartsWith("SaveProblemNotice: progress cannot be saved", StringComparison.Ordinal));

        // A failure after a save got through is told anew; the next save that gets through takes it down at once.
        PlayerPrefs.writerOverride = null;
        ScreensRig.Player.AddCoin(1);
        rig.Step();
        PlayerPrefs.writerOverride = SaveFailureTests.Failing(reason);
        ScreensRig.Player.AddCoin(1);
        rig.StepSeconds(0.5f);
        Assert.True(CardShown(notice));
        Assert.Equal(2, rig.Log.Count(l => l.StartsWith("SaveProblemNotice: progress cannot be saved", StringComparison.Ordinal)));

        // Space again: the next save catches up with everything since the failure, and the notice goes.
        PlayerPrefs.writerOverride = null;
        ScreensRig.Player.AddCoin(1);
        rig.StepSeconds(0.5f);
        Assert.False(notice.group.gameObject.activeInHierarchy);
        var saved = File.ReadAllText(Path.Combine(rig.Dir, PlayerPrefs.FileName));
        Assert.Contains($"\\\"currentCoin\\\":{ScreensRig.Player.currentCoin}", saved);
        Assert.Contains("\\\"unlockedLevels\\\":[1]", saved);
    }

    /// <summary>A point on a free block that the camera shows, nearest first.</summary>
    private static System.Numerics.Vector2 ShownFreeBlock(SessionRig rig)
    {
        var eye = rig.Cam.transform.position;
        foreach (var block in rig.OnBoard.OrderBy(b => System.Numerics.Vector3.DistanceSquared(b.transform.position, eye)))
        {
            if (block.moving || !block.CheckMoveable()) continue;
            try { return rig.PointOn(block); }
            catch (InvalidOperationException) { }
        }
        throw new InvalidOperationException("no free block shows");
    }

    [Fact]
    public void Taps_on_a_board_write_nothing_until_something_changes()
    {
        using var rig = SessionRig.Shipped();
        // 52 blocks, too few for the rank to count them: on a rank level every counted block is a
        // change of the profile, written as one.
        rig.Start(13);
        rig.StepSeconds(0.5f);
        int writes = 0;
        PlayerPrefs.writerOverride = (path, bytes) =>
        {
            writes++;
            AtomicFile.Write(path, bytes);
        };
        Assert.Equal("", PlayerDataService.Instance.currentTrail);

        for (int i = 0; i < 10; i++)
        {
            rig.Host.Tap(ShownFreeBlock(rig));
            rig.StepSeconds(0.4f);
        }
        Assert.True(rig.Manager.gameStarted);
        Assert.False(RankManager.Instance!.IsRankLevel());
        Assert.Equal(0, writes);

        // Something that changes the profile is written at once.
        PlayerDataService.Instance.AddCoin(1);
        Assert.Equal(1, writes);
    }
}
