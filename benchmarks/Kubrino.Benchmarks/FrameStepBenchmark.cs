/*
 * Measures what one engine step costs for a scene of 1,000 objects under three kinds of motion.
 * Each benchmark has a setup of its own that calls Build with a Motion, and Build leaves the new
 * host in _host for Cleanup to dispose of. The timed methods are the same single Engine.Step call,
 * so differences in their results come from the scene that was built. HandAnimated carries the
 * by-hand motion, and its formulas have to stay in line with the tweens set up in Build for the
 * comparison to hold.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kubrino.Platform;
using Kubrino.Platform.Tweening;

/// <summary>
/// One engine frame of a scene of 1,000 objects, each with a looping tween, against the same
/// motions written by hand in a component's Update, and against the scene standing still.
/// </summary>
[MemoryDiagnoser]
public class FrameStepBenchmark
{
    private const int Objects = 1000;
    private GameHost _host = null!;

    private enum Motion { None, Tween, ByHand }

    /// <summary>The same three motions as the tweens, computed from the clock each frame.</summary>
    private sealed class HandAnimated : MonoBehaviour
    {
        public int kind;
        public float period;
        public Vector3 origin;

        protected override void Update()
        {
            var t = transform;
            // Time counted in periods: 0.75 s with a period of 0.5 s gives 1.5.
            float phase = Time.time / period;
            switch (kind)
            {
                case 0:
                    // A phase of 1.5 is halfway through the return leg, so the ease gets 2 - 1.5 =
                    // 0.5 and InQuad lifts the object by 0.25.
                    float leg = phase % 2f;
                    t.localPosition = origin + Vector3.UnitY * Easing.Evaluate(Ease.InQuad, leg < 1f ? leg : 2f - leg);
                    break;
                case 1:
                    float turn = phase % 1f * 360f;
                    t.localRotation = Quaternion.Euler(turn, turn, turn);
                    break;
                default:
                    float e = phase % 1f;
                    // Five sine cycles per period, fading by 1 - e, with the inward half of each
                    // swing halved. At e = 0.05 the sine is 1, so each axis grows by 0.095.
                    float swing = MathF.Sin(2f * MathF.PI * 5f * e);
                    t.localScale = Vector3.One + new Vector3(0.1f) * ((1f - e) * (swing < 0f ? swing * 0.5f : swing));
                    break;
            }
        }
    }

    private void Build(Motion motion)
    {
        _host = new GameHost();
        for (int i = 0; i < Objects; i++)
        {
            var t = new GameObject("block " + i).transform;
            // Object 237 lands at (7, 2, 3). The position is set before the motion because both
            // the tween target and origin are read from it.
            t.localPosition = new Vector3(i % 10, i / 100, i / 10 % 10);
            if (motion == Motion.ByHand)
            {
                var h = t.gameObject.AddComponent<HandAnimated>();
                (h.kind, h.period, h.origin) = (i % 3, i % 3 == 0 ? 0.5f + i % 7 * 0.1f : i % 3 == 1 ? 1.5f : 3f, t.localPosition);
            }
            if (motion != Motion.Tween) continue;
            // A mix of what the game runs: slides, spins and pulses.
            switch (i % 3)
            {
                case 0: Tweens.LocalMove(t, t.localPosition + Vector3.UnitY, 0.5f + i % 7 * 0.1f).SetEase(Ease.InQuad).SetLoops(-1, TweenLoop.Yoyo); break;
                case 1: Tweens.LocalRotate(t, new Vector3(360, 360, 360), 1.5f).SetRelative().SetEase(Ease.Linear).SetLoops(-1, TweenLoop.Incremental); break;
                default: Tweens.PunchScale(t, new Vector3(0.1f), 3f, 5, 0.5f).SetLoops(-1); break;
            }
        }
        _host.Step(2); // past every tween's start
    }

    [GlobalSetup(Target = nameof(StepStill))]
    public void SetupStill() => Build(Motion.None);

    [GlobalSetup(Target = nameof(StepHandAnimated))]
    public void SetupByHand() => Build(Motion.ByHand);

    [GlobalSetup(Target = nameof(StepWithTweens))]
    public void SetupTweens() => Build(Motion.Tween);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void StepStill() => Engine.Step(1f / 60f);

    [Benchmark(Baseline = true)]
    public void StepHandAnimated() => Engine.Step(1f / 60f);

    [Benchmark]
    public void StepWithTweens() => Engine.Step(1f / 60f);
}
