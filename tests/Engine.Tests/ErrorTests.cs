/*
 * Checks what one frame does when a component throws from its per-frame call, from a routine or
 * from a delayed call. Setup builds a host whose RethrowComponentErrors option decides the
 * outcome, adds a component that fails in the one way asked for, and adds a witness that journals
 * its own calls. With the option off, the error is logged and the witness still gets its calls;
 * with it on, the exception leaves RunFrame. xUnit makes a new instance for each case and disposes
 * it, which disposes the host.
 */
using System.Collections;

namespace StackTide.Engine.Tests;

public sealed class ErrorTests : IDisposable
{
    private GameHost? _host;

    public void Dispose() => _host?.Dispose();

    private sealed class Faulty : Component
    {
        public string Where = "";
        protected internal override void OnFrame()
        {
            if (Where == "frame") throw new InvalidOperationException("frame fault");
        }

        public void Boom() => throw new InvalidOperationException("delayed fault");

        public IEnumerator Body()
        {
            // The yield puts the throw in the routine's second step, which the single frame run by
            // the tests must reach.
            yield return null;
            throw new InvalidOperationException("routine fault");
        }
    }

    private Faulty Setup(bool rethrow, string where)
    {
        _host = new GameHost(new HostOptions { RethrowComponentErrors = rethrow, Seed = 1 });
        var f = new SceneObject("faulty").AddComponent<Faulty>();
        f.Where = where;
        new SceneObject("witness").AddComponent<Recorder>();
        if (where == "routine") f.StartRoutine(f.Body());
        if (where == "delayed") f.CallLater(nameof(Faulty.Boom), 0f);
        // Adding the witness has already journaled its create and enable calls. They are dropped
        // so that the tests compare just the calls of the frame.
        Journal.Clear();
        return f;
    }

    [Theory]
    [InlineData("frame")]
    [InlineData("routine")]
    [InlineData("delayed")]
    public void A_failing_call_is_logged_and_the_frame_goes_on(string where)
    {
        Setup(rethrow: false, where);
        using var log = Log.Capture();
        _host!.RunFrame(0.0625f);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains($"{where} fault"));
        Assert.Equal(["witness.first", "witness.frame", "witness.late"], Journal.Take());
    }

    [Theory]
    [InlineData("frame")]
    [InlineData("routine")]
    [InlineData("delayed")]
    public void A_failing_call_fails_the_frame_when_the_host_rethrows(string where)
    {
        Setup(rethrow: true, where);
        var e = Assert.Throws<InvalidOperationException>(() => _host!.RunFrame(0.0625f));
        Assert.Equal($"{where} fault", e.Message);
    }
}
