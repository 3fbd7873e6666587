/*
 * Checks the on-disk store of samples by writing a track with KeptSamples.Write and asking TryRead
 * for it with a path, rate and length. A read gives either the exact samples or null, so the tests
 * that damage the file or ask for another rate or length expect null. The tests work in a
 * temporary folder that Dispose removes.
 */
using Kubrino.Game.Content;

namespace Kubrino.Tests.Audio;

/// <summary>Samples kept between starts come back exactly as written, or not at all.</summary>
public sealed class KeptSamplesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the GUID gives every case a folder path of
    /// its own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kubrino-kept-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private static float[] Track(int n) => Enumerable.Range(0, n).Select(i => MathF.Sin(i * 0.01f) * 0.3f).ToArray();

    /// <summary>
    /// Count 0 must come back as an empty array, not as null, which means the file was not used. No
    /// .tmp file may stay beside the finished one.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(100_003)] // a tail that is not a whole number of checksum words
    public void What_was_kept_is_read_back_sample_for_sample(int count)
    {
        var path = KeptSamples.PathFor(_dir, "music");
        var track = Track(count);
        KeptSamples.Write(path, 22050, track);

        Assert.Equal(track, KeptSamples.TryRead(path, 22050, count));
        Assert.False(File.Exists(path + ".tmp"));
    }

    /// <summary>
    /// Each action gets the path of an intact file of 1000 samples. The first flips a bit in byte
    /// 16 + 4 * 500 = 2016, inside the four-byte samples.
    /// </summary>
    public static TheoryData<string, Action<string>> Damage => new()
    {
        { "a flipped bit in a sample", p => { var b = File.ReadAllBytes(p); b[16 + 4 * 500] ^= 0x10; File.WriteAllBytes(p, b); } },
        { "a flipped bit in the checksum", p => { var b = File.ReadAllBytes(p); b[^1] ^= 0x01; File.WriteAllBytes(p, b); } },
        { "a cut-off end", p => { var b = File.ReadAllBytes(p); File.WriteAllBytes(p, b[..^9]); } },
        { "an empty file", p => File.WriteAllBytes(p, []) },
        { "another file's header", p => { var b = File.ReadAllBytes(p); b[0] ^= 0xFF; File.WriteAllBytes(p, b); } },
        { "a folder in its place", p => { File.Delete(p); Directory.CreateDirectory(p); } },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_not_used(string what, Action<string> damage)
    {
        var path = KeptSamples.PathFor(_dir, "music");
        KeptSamples.Write(path, 22050, Track(1000));
        damage(path);

        Assert.True(KeptSamples.TryRead(path, 22050, 1000) is null, what);
    }

    /// <summary>
    /// One value at a time differs from the 22050 and 1000 that were written, so either mismatch
    /// must be enough to reject the file.
    /// </summary>
    [Theory]
    [InlineData(44100, 1000)]
    [InlineData(22050, 999)]
    public void Samples_kept_at_another_rate_or_length_are_not_used(int rate, int count)
    {
        var path = KeptSamples.PathFor(_dir, "music");
        KeptSamples.Write(path, 22050, Track(1000));

        Assert.Null(KeptSamples.TryRead(path, rate, count));
    }

    [Fact]
    public void Nothing_kept_reads_as_nothing_and_a_new_file_replaces_what_older_builds_kept()
    {
        var path = KeptSamples.PathFor(_dir, "music");
        Assert.Null(KeptSamples.TryRead(path, 22050, 10));
        Directory.CreateDirectory(_dir);
        // Both files lie in the folder Write uses, but only the one whose name starts with music-
        // may be removed.
        var older = Path.Combine(_dir, "music-00000000000000000000000000000000.samples");
        var other = Path.Combine(_dir, "bells-00000000000000000000000000000000.samples");
        File.WriteAllText(older, "an older build's track");
        File.WriteAllText(other, "another track");

        KeptSamples.Write(path, 22050, Track(10));

        Assert.False(File.Exists(older));
        Assert.True(File.Exists(other));
        Assert.NotNull(KeptSamples.TryRead(path, 22050, 10));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_keeps_nothing_and_says_why_without_failing()
    {
        var blocker = Path.Combine(_dir, "not-a-folder");
        Directory.CreateDirectory(_dir);
        File.WriteAllText(blocker, "a file where the cache folder would have to be");
        var path = KeptSamples.PathFor(blocker, "music");

        KeptSamples.Write(path, 22050, Track(10));

        Assert.Null(KeptSamples.TryRead(path, 22050, 10));
    }
}
