/*
 * Starts a sequence on each of two components of one object and stops the first before the host
 * has run on; the shared list j then shows which steps ran.
 */
using Tarnway.Platform;

namespace Tarnway.Tests.Platform;

[Collection("Game")]
public sealed class SequenceStopTests
{
    [Fact]
    public void A_stopped_sequence_runs_no_further_step_while_its_sibling_goes_on()
    {
        var j = new List<string>();
        Recorder? a = null, b = null;
        using var host = EngineFixture.Host(ctx =>
        {
            var o = ctx.AddRoot(new SceneObject("O"));
            a = o.Rec(j, "a");
            b = o.Rec(j, "b");
        });
        host.Scenes.LoadImmediately("Test");
        var stopped = a!.StartSequence(a.Steps());
        b!.StartSequence(b.Steps());
        stopped.Stop();
        host.Run(1f);

        Assert.True(stopped.IsDone);
        // Zero covers both: the stopped sequence has left the scheduler, and its sibling has
        // finished within the second.
        Assert.Equal(0, host.Scheduler.RunningSequenceCount);
        Assert.DoesNotContain(j, e => e.StartsWith("a.step1"));
        Assert.Contains(j, e => e.StartsWith("b.step2"));
    }
}
