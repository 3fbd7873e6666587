/*
 * Plays out successive program starts against one cache folder and checks what JitProfile decides
 * at each: which generation it plays, whether it gathers again, and which files it deletes. Start
 * stands for a whole run, from Open through the written profile to WriteCheck. What passes from
 * one start to the next lies in the files under _dir, so the order of the Start calls is part of
 * each scenario.
 */
using Kubrino.Desktop;

namespace Kubrino.Tests.Display;

/// <summary>
/// The start-up profile kept per build: gathered by a start that finds none and by the start after
/// it, then only played; a profile its check does not vouch for, to the byte, is gathered afresh.
/// The runtime's part (playing, recording, writing) is stood in for by writing the profile file.
/// </summary>
public sealed class JitProfileTests : IDisposable
{
    private const ulong Build = 0x1234_5678_9ABC_DEF0, OtherBuild = 0x0FED_CBA9_8765_4321;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kubrino-jitprofile-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => TestSupport.ScratchDirectory.Delete(_dir);

    /// <summary>One start: what it plays and whether it gathers; a gathering start ends with a profile of <paramref name="bytes"/> and its check.</summary>
    private (int played, bool gathers) Start(byte[] bytes, ulong build = Build, bool keepGathering = false)
    {
        // The bytes are written only when Open asks for gathering; otherwise they are dropped,
        // which is how a later Start([9]) can prove that the stored profile was left alone.
        var profile = JitProfile.Open(_dir, build, keepGathering);
        if (profile.Gathers)
        {
            File.WriteAllBytes(profile.ProfilePath, bytes);
            profile.WriteCheck();
        }
        return (profile.PlayedGeneration, profile.Gathers);
    }

    /// <summary>
    /// Builds the name separately from JitProfile, so a change of naming there shows up here. The
    /// id is padded to 16 lower-case hex digits: OtherBuild gives 0fedcba987654321.
    /// </summary>
    private string ProfilePath(ulong build = Build) => Path.Combine(_dir, $"{JitProfile.Prefix}{build:x16}{JitProfile.ProfileExtension}");

    [Fact]
    public void A_profile_is_gathered_by_the_first_two_starts_then_only_played()
    {
        Assert.Equal((0, true), Start([1, 2, 3]));
        Assert.Equal((1, true), Start([1, 2, 3, 4]));
        // The time is compared as well as the content, since a rewrite with the same bytes would
        // leave the content equal.
        var written = File.GetLastWriteTimeUtc(ProfilePath());
        Assert.Equal((2, false), Start([9]));
        Assert.Equal((2, false), Start([9]));
        Assert.Equal([1, 2, 3, 4], File.ReadAllBytes(ProfilePath()));
        Assert.Equal(written, File.GetLastWriteTimeUtc(ProfilePath()));
    }

    [Fact]
    public void Where_the_process_cannot_end_before_the_runtime_writes_it_every_start_gathers()
    {
        Assert.Equal((0, true), Start([1], keepGathering: true));
        Assert.Equal((1, true), Start([1, 2], keepGathering: true));
        Assert.Equal((2, true), Start([1, 2, 3], keepGathering: true));
        // The fourth start still reports generation 2: gathering goes on, but the number does not
        // climb past the final one.
        Assert.Equal((2, true), Start([1, 2, 3], keepGathering: true));
    }

    /// <summary>
    /// These strings must match the case labels in the test below. A name without a case would
    /// damage nothing, and the test would then fail on an intact profile.
    /// </summary>
    public static TheoryData<string> Damages => new()
    {
        "profile changed in one byte",
        "profile cut short",
        "profile grown",
        "check missing",
        "check cut short",
        "check of another build",
        "check of a generation never written",
        "profile missing",
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_profile_its_check_does_not_match_is_deleted_and_gathered_afresh(string damage)
    {
        var bytes = Enumerable.Range(0, 4096).Select(i => (byte)(i * 31)).ToArray();
        // Two starts bring the profile to the stage where it is only played, so gathering seen
        // after the damage can come only from the profile being rejected.
        Start(bytes);
        Start(bytes);
        var profile = ProfilePath();
        var check = Path.ChangeExtension(profile, JitProfile.CheckExtension);
        switch (damage)
        {
            // The length stays 4096 and one bit differs, so only a look at the content can tell.
            case "profile changed in one byte": bytes[2000] ^= 1; File.WriteAllBytes(profile, bytes); break;
            case "profile cut short": File.WriteAllBytes(profile, bytes[..4000]); break;
            case "profile grown": File.WriteAllBytes(profile, [.. bytes, 0]); break;
            case "check missing": File.Delete(check); break;
            case "check cut short": File.WriteAllBytes(check, File.ReadAllBytes(check)[..20]); break;
            case "check of another build":
                var other = File.ReadAllBytes(check);
                // The check holds the build id in bytes 8 to 15; the file name still carries the
                // right build, so the id inside has to be compared.
                BitConverter.GetBytes(OtherBuild).CopyTo(other, 8);
                File.WriteAllBytes(check, other);
                break;
            case "check of a generation never written":
                var future = File.ReadAllBytes(check);
                // The generation starts at byte 16. One above FinalGeneration must be refused and
                // not taken as a finished profile.
                BitConverter.GetBytes(JitProfile.FinalGeneration + 1).CopyTo(future, 16);
                File.WriteAllBytes(check, future);
                break;
            case "profile missing": File.Delete(profile); break;
        }

        // Open is called directly because Start would write a new profile and check, hiding
        // whether the old ones were deleted.
        var opened = JitProfile.Open(_dir, Build);

        Assert.Equal(0, opened.PlayedGeneration);
        Assert.True(opened.Gathers);
        Assert.False(File.Exists(profile), "the unmatched profile is still there to be played");
        Assert.False(File.Exists(check));
    }

    [Fact]
    public void Another_builds_profile_and_the_old_unnamed_one_are_removed_and_other_cache_files_kept()
    {
        Start([1]);
        Start([1, 2]);
        var other = ProfilePath();
        File.WriteAllBytes(Path.Combine(_dir, "startup.jitprofile"), [5]);
        File.WriteAllBytes(Path.Combine(_dir, "music-abc.samples"), [6]);

        // Generation 0 shows that nothing carries over from the two starts of the first build.
        Assert.Equal((0, true), Start([3], OtherBuild));

        Assert.False(File.Exists(other));
        Assert.False(File.Exists(Path.ChangeExtension(other, JitProfile.CheckExtension)));
        Assert.False(File.Exists(Path.Combine(_dir, "startup.jitprofile")));
        Assert.True(File.Exists(Path.Combine(_dir, "music-abc.samples")));
        Assert.Equal([3], File.ReadAllBytes(ProfilePath(OtherBuild)));
    }

    [Fact]
    public void A_start_whose_runtime_gathered_nothing_leaves_no_check_and_the_next_gathers_again()
    {
        var profile = JitProfile.Open(_dir, Build);
        // WriteCheck is tried with no profile file and then with an empty one; neither may get a
        // check, or the next start would take it for a gathered generation.
        profile.WriteCheck();
        Assert.False(File.Exists(profile.CheckPath));
        File.WriteAllBytes(profile.ProfilePath, []);
        profile.WriteCheck();
        Assert.False(File.Exists(profile.CheckPath));

        Assert.Equal((0, true), Start([1]));
    }

    [Fact]
    public void The_build_id_follows_every_module_and_their_order()
    {
        Guid a = Guid.NewGuid(), b = Guid.NewGuid();
        Assert.Equal(JitProfile.BuildIdOf(a, b), JitProfile.BuildIdOf(a, b));
        Assert.NotEqual(JitProfile.BuildIdOf(a, b), JitProfile.BuildIdOf(b, a));
        Assert.NotEqual(JitProfile.BuildIdOf(a, b), JitProfile.BuildIdOf(a, Guid.NewGuid()));
        // The id is part of the file name, so one that varied between calls would keep a start
        // from finding the profile of the last.
        Assert.Equal(JitProfile.CurrentBuildId(), JitProfile.CurrentBuildId());
    }
}
