using System.Numerics;
using Kubrino.Game;
using Kubrino.Platform;
using static Kubrino.Tests.Session.SessionPlayTests;
using static Kubrino.Tests.Session.SessionRig;

namespace Kubrino.Tests.Session;

/// <summary>The tutorial flags the session sets at a level start and clears when the taught action is done.</summary>
public sealed class SessionTutorialTests
{
    /// <summary>Gives the tutorial component a plain object for every prompt.</summary>
    private static TutorialControl Prompts(SessionRig rig)
    {
        var t = rig.Scene.Tutorial;
        GameObject P(string name) => new(name);
        t.hand = P("Hand");
        t.rotateTut = P("Rotate");
        t.zoomTut = P("Zoom");
        t.boosterBoomTut_1 = P("Boom1");
        t.boosterBoomTut_2 = P("Boom2");
        t.boosterMoveTut = P("Move");
        t.boosterTimeTut = P("Time");
        return t;
    }

    [Fact]
    public void The_rotate_prompt_shows_after_half_a_second_and_goes_after_more_than_eighty_degrees()
    {
        var config = Config();
        config.tut_rotate_cube_level = 1;
        using var rig = new SessionRig([SixFree], config);
        var prompts = Prompts(rig);
        rig.Start(1);
        Assert.True(rig.Manager.IsTutorialLevel());
        Assert.False(prompts.rotateTut!.activeSelf);

        rig.StepSeconds(0.55f);
        Assert.True(prompts.rotateTut.activeSelf);

        rig.Host.Drag(OpenSpace, OpenSpace + new Vector2(200f, 0f)); // exactly 80 degrees
        Assert.True(prompts.rotateTut.activeSelf);
        rig.Host.Drag(OpenSpace, OpenSpace + new Vector2(3f, 0f));
        Assert.False(prompts.rotateTut.activeSelf);
        Assert.False(rig.Manager.tutRotateCube);
        Assert.False(rig.Manager.IsTutorialLevel());
    }

    [Fact]
    public void A_block_flying_off_in_a_special_tutorial_level_ends_the_tutorial()
    {
        var config = Config();
        config.tut_rotate_cube_level = 1;
        using var rig = new SessionRig([SixFree], config);
        var prompts = Prompts(rig);
        rig.Start(1);
        rig.StepSeconds(0.55f);

        rig.Tap(rig.Free());

        Assert.False(prompts.rotateTut!.activeSelf);
        Assert.False(rig.Manager.IsTutorialLevel());
        rig.StepSeconds(1.5f);
        Assert.False(prompts.rotateTut.activeSelf);
        Assert.False(prompts.hand!.activeSelf);
    }

    [Fact]
    public void In_a_tap_tutorial_level_the_hand_moves_to_the_next_free_block_a_second_after_each_removal()
    {
        var config = Config();
        config.tutorialLevel.Add(1);
        using var rig = new SessionRig([SixFree], config);
        var hand = Prompts(rig).hand!;
        rig.Start(1);
        rig.StepSeconds(0.55f);
        var first = rig.Free();
        Assert.True(hand.activeSelf);
        Assert.Equal(first.transform.position + new Vector3(0f, 0f, -1.5f), hand.transform.position);

        rig.Tap(first);
        Assert.False(hand.activeSelf);
        rig.StepSeconds(1.05f);
        Assert.True(hand.activeSelf);
        Assert.Equal(rig.Free().transform.position + new Vector3(0f, 0f, -1.5f), hand.transform.position);
    }

    [Fact]
    public void Zooming_by_more_than_two_degrees_ends_the_zoom_tutorial()
    {
        var config = Config();
        config.tut_zoom_cube_level = 1;
        using var rig = new SessionRig([SixFree], config);
        var zoomTut = Prompts(rig).zoomTut!;
        rig.Start(1);
        rig.StepSeconds(0.55f);
        Assert.True(zoomTut.activeSelf);

        rig.Scene.Zoom.zoom(1.5f);
        rig.Scene.Zoom.zoom(-0.5f);
        Assert.True(rig.Manager.tutZoom);
        rig.Scene.Zoom.zoom(0.2f);

        Assert.False(rig.Manager.tutZoom);
        Assert.False(zoomTut.activeSelf);
        Assert.DoesNotContain(CameraControl.OnZoom, l => ReferenceEquals(l.Target, rig.Manager));
    }

    [Fact]
    public void A_tutorial_level_is_never_resumed()
    {
        var config = Config(Row(1, GameMode.LimitMove, 20));
        config.tutorialLevel.Add(1);
        using var rig = new SessionRig([SixFree], config);
        rig.StartUp();
        rig.Tap(rig.Free());
        rig.StepSeconds(3f);
        rig.Host.Pause(true);

        rig.Restart();
        rig.StartUp();

        Assert.Equal(6, rig.OnBoard.Count);
        Assert.Equal(20, rig.Manager.moveCount);
    }
}
