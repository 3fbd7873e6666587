using System.Numerics;
using Kubrino.Game;
using Kubrino.Game.Content;
using Kubrino.Platform;

namespace Kubrino.Tests.Board;

/// <summary>A headless board scene over fixture level lines, with helpers to build and find blocks.</summary>
internal sealed class BoardRig : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly GameHost Host;
    public readonly DataLoader Loader;

    public BoardRig(params string[] lines)
    {
        Host = new GameHost();
        GameRandom.InitState(7);
        Loader = BoardClickDriver.Build(string.Join("\n", lines), startLevel: 0);
        Host.Step();
    }

    public Transform Root => Loader.root!;
    public Camera Cam => Loader.cam!;
    public List<BlockView> Blocks => Loader.GetBlocks();

    /// <summary>Builds line <paramref name="index"/> and steps until its fly-in is over.</summary>
    public int Build(int index = 0)
    {
        bool done = false;
        int n = Loader.Load(index, false, () => done = true);
        Assert.True(Host.StepUntil(() => done, 200), "the fly-in did not finish");
        return n;
    }

    public BlockView At(int x, int y, int z) => Blocks.Single(b => b.data.position == new Vector3Int(x, y, z));

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    public void Dispose() => Host.Dispose();
}
