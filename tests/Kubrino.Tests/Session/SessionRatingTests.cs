/*
 * Plays levels won with a single tap and watches for the win sound, which stays away while the
 * rating prompt is due. The prompt depends on the level, on the player's stored rating flags and
 * on countLevelRate, which carries over from level to level. The remote values are handed to the
 * rig when it is built, before any level starts.
 */
using Kubrino.Game;
using static Kubrino.Tests.Session.SessionPlayTests;
using static Kubrino.Tests.Session.SessionRig;

namespace Kubrino.Tests.Session;

/// <summary>When a win opens the rating prompt, with the remote values p = 5 wins and r = 3 repeats.</summary>
public sealed class SessionRatingTests
{
    [Fact]
    public void The_prompt_opens_at_level_five_and_again_three_counted_wins_later()
    {
        var remote = new Dictionary<string, object> { ["game_play_level_pass_to_rate"] = 5, ["game_play_level_repeat_to_rate"] = 3 };
        using var rig = new SessionRig(Enumerable.Repeat(One, 10).ToArray(), Config(), services: true, remote: remote);
        var sounds = new List<SoundFx>();
        AudioManager.sfxRequested += sounds.Add;

        var seen = new List<(int level, bool prompt, int count)>();
        for (int level = 4; level <= 10; level++)
        {
            rig.Start(level);
            // Cleared for each level, so that the last win's sound is not taken for this one's.
            sounds.Clear();
            rig.Tap(rig.Free());
            rig.StepSeconds(2f);
            // A due prompt holds the win sequence back until the rating screen closes.
            bool prompt = !sounds.Contains(SoundFx.win);
            seen.Add((level, prompt, Player.countLevelRate));
        }

        // Level 4 is below 5 and is not counted. Level 5 prompts, levels 6 to 8 raise the count to
        // 3, and level 9 finds it full, prompts and sets it to 0, so level 10 counts 1.
        Assert.Equal(
            [(4, false, 0), (5, true, 0), (6, false, 1), (7, false, 2), (8, false, 3), (9, true, 0), (10, false, 1)],
            seen);
        Assert.True(Player.alreadyShowRate);

        sounds.Clear();
        rig.Manager.DoAnimWinAfterRating();
        rig.StepSeconds(0.6f);
        Assert.Contains(SoundFx.win, sounds);
    }

    [Fact]
    public void A_player_who_rated_is_never_prompted_or_counted()
    {
        var remote = new Dictionary<string, object> { ["game_play_level_pass_to_rate"] = 5, ["game_play_level_repeat_to_rate"] = 3 };
        using var rig = new SessionRig(Enumerable.Repeat(One, 6).ToArray(), Config(), services: true, remote: remote);
        Player.alreadyRate = true;
        var sounds = new List<SoundFx>();
        AudioManager.sfxRequested += sounds.Add;

        // Level 5 would prompt any other player, so the sound here comes down to the alreadyRate
        // flag.
        rig.Start(5);
        rig.Tap(rig.Free());
        rig.StepSeconds(2f);

        Assert.Contains(SoundFx.win, sounds);
        Assert.False(Player.alreadyShowRate);
        Assert.Equal(0, Player.countLevelRate);
    }
}
