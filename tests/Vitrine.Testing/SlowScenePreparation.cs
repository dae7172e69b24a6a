using Vitrine.Engine;

namespace Vitrine.Testing;

/// <summary>
/// A slow scene load preparation a test drives: its worker reports the fraction the test sets and ends when
/// the test takes it to 1 (failing if asked).
/// </summary>
public sealed class SlowScenePreparation : ISceneLoadPreparation, IDisposable
{
    public readonly List<string> Prepared = new();
    private readonly SemaphoreSlim _step = new(0);
    private readonly SemaphoreSlim _acted = new(0);
    private volatile float _fraction;
    private volatile bool _fail;

    public BackgroundOperation? Prepare(World world, string sceneFile)
    {
        Prepared.Add(sceneFile);
        return world.Background.Run(new Slow(this), static async (op, token) =>
        {
            while (true)
            {
                await op.Owner._step.WaitAsync(token).ConfigureAwait(false);
                op.Report(op.Owner._fraction);
                op.Owner._acted.Release();
                if (op.Owner._fraction >= 1f) return op.Owner._fail ? "the disk went away" : null;
            }
        });
    }

    /// <summary>The worker reports this fraction (returning once it has); 1 ends it, failing if asked.</summary>
    public void Reach(float fraction, bool fail = false)
    {
        _fraction = fraction;
        _fail = fail;
        _step.Release();
        if (!_acted.Wait(TimeSpan.FromSeconds(10))) throw new TimeoutException("the preparation's worker did not report");
    }

    public void Dispose()
    {
        _step.Dispose();
        _acted.Dispose();
    }

    private sealed class Slow(SlowScenePreparation owner) : BackgroundOperation
    {
        public SlowScenePreparation Owner { get; } = owner;
        public void Report(float f) => ReportProgress(f);
    }
}
