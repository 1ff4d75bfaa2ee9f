/*
 * Checks the state that junction signals report for each approach, both on the fixed cycle and at
 * the light a level's bus sets off. The first two tests drive JunctionSignals by hand, passing the
 * time to Update and then reading State. The last runs a whole career scene, records the states
 * frame by frame and compares stretches of that record with the published durations. Lengths and
 * switching moments are compared with a small margin, since samples only come at intervals.
 */
using Tarnway.Game.Scenes.City;
using Tarnway.Game.Traffic;
using Tarnway.Platform;

namespace Tarnway.Tests.Traffic;

[Collection("Game")]
public sealed class JunctionSignalTests
{
    /// <summary>Runs of one state in a timeline of samples, with their lengths; the first and last are cut short, so left out.</summary>
    private static List<(SignalState State, double Seconds)> Runs(IReadOnlyList<(double T, SignalState State)> samples)
    {
        // With samples 0.1 s apart reading green, green, amber, amber, amber, red, the result is
        // one run: amber for 0.3 s. The green run starts at index 0 and the red one meets the end,
        // so neither has a known length.
        var runs = new List<(SignalState, double)>();
        var from = 0;
        // Goes one past the last index so that the end of the list closes the final run, which the
        // check below then drops.
        for (var i = 1; i <= samples.Count; i++)
        {
            if (i < samples.Count && samples[i].State == samples[from].State) continue;
            if (from > 0 && i < samples.Count) runs.Add((samples[from].State, samples[i].T - samples[from].T));
            from = i;
        }
        return runs;
    }

    /// <summary>The lamps of a fixed-cycle junction, sampled every tenth of a second over three cycles.</summary>
    [Fact]
    public void A_fixed_cycle_gives_each_road_green_then_amber_and_both_red_between()
    {
        var junctions = JunctionMap.For(CityMap.Default);
        var signals = new JunctionSignals(junctions);
        var junction = junctions.Junctions.First(j => j.Signalled && j.Approaches.Length == 4);
        // Approach indices under their phase: the approaches of one phase get their green
        // together.
        var byPhase = junction.Approaches.GroupBy(a => a.Phase).ToDictionary(g => g.Key, g => g.Select(a => a.Index).ToArray());
        Assert.Equal(2, byPhase[0].Length);
        Assert.Equal(2, byPhase[1].Length);

        var phases = new[] { new List<(double, SignalState)>(), new List<(double, SignalState)>() };
        var bothRed = new List<(double, SignalState)>();
        for (var step = 0; step <= 3 * 10 * (int)JunctionSignals.Cycle; step++)
        {
            // Multiplied from the step and not added up, so rounding errors don't gather over the
            // cycles.
            var t = step * 0.1;
            signals.Update(t);
            // Single throws if two approaches of one phase differ. Sorting by key puts phase 0 at
            // index 0.
            var states = byPhase.OrderBy(p => p.Key).Select(p => p.Value.Select(a => signals.State(junction.Index, a)).Distinct().Single()).ToArray();
            // Never may both roads be let go at once.
            Assert.False(states[0] != SignalState.Red && states[1] != SignalState.Red, $"both roads go at {t:0.0} s");
            phases[0].Add((t, states[0]));
            phases[1].Add((t, states[1]));
            // Reduces the two roads to one timeline, where red means both are red and green stands
            // for anything else, so that Runs can measure the gaps.
            bothRed.Add((t, states[0] == SignalState.Red && states[1] == SignalState.Red ? SignalState.Red : SignalState.Green));
        }
        foreach (var phase in phases)
        {
            var runs = Runs(phase);
            // Sorted by enum value, so it doesn't matter where in the cycle the first whole run
            // begins.
            Assert.Equal(new[] { SignalState.Green, SignalState.Amber, SignalState.Red }, runs.Take(3).Select(r => r.State).OrderBy(x => x));
            // The tolerance is just over one sampling step, as a run's measured length can be off
            // by up to that much.
            Assert.All(runs.Where(r => r.State == SignalState.Green), r => Assert.Equal(JunctionSignals.Green, r.Seconds, 0.11));
            Assert.All(runs.Where(r => r.State == SignalState.Amber), r => Assert.Equal(JunctionSignals.Amber, r.Seconds, 0.11));
            // A road's red spans the other road's green and amber, with an all-red gap on either
            // side.
            Assert.All(runs.Where(r => r.State == SignalState.Red), r => Assert.Equal(JunctionSignals.Cycle - JunctionSignals.Green - JunctionSignals.Amber, r.Seconds, 0.11));
        }
        var gaps = Runs(bothRed).Where(r => r.State == SignalState.Red).ToList();
        // Without a minimum count the next check would pass on an empty list.
        Assert.True(gaps.Count >= 4);
        Assert.All(gaps, r => Assert.Equal(JunctionSignals.AllRed, r.Seconds, 0.11));
    }

    [Fact]
    public void Junctions_without_lights_stay_dark_and_only_the_cross_of_main_roads_has_lights()
    {
        var junctions = JunctionMap.For(CityMap.Default);
        var signals = new JunctionSignals(junctions);
        signals.Update(12.3);
        var lit = junctions.Junctions.Where(j => signals.Lit(j.Index)).ToList();
        // Compares both lists in order, so a junction lit without being signalled fails as surely
        // as one signalled but dark.
        Assert.Equal(lit, junctions.Junctions.Where(j => j.Signalled));
        Assert.InRange(lit.Count, 5, 12);
        foreach (var j in junctions.Junctions.Except(lit)) Assert.All(j.Approaches, a => Assert.Equal(SignalState.Off, signals.State(j.Index, a.Index)));
        // Where no light stands one road has the way: two approaches of the highest road, the rest give way.
        foreach (var j in junctions.Junctions.Except(lit)) Assert.InRange(j.Approaches.Count(a => a.Major), 1, 2);
    }

    /// <summary>
    /// The level's own light: green until the bus comes; then red, the crossing road all red for two seconds,
    /// green, amber before the light is due back, and giving way again once it is green.
    /// </summary>
    [Fact]
    public void At_the_levels_light_the_crossing_road_gives_way_and_gets_green_after_the_all_red()
    {
        using var s = TrafficScene.Career(level: 0);
        var light = s.Host.World.BehavioursOf<TrafficlightsTrigger>().Single(l => l.GameObject.ActiveInHierarchy);
        var signals = s.Traffic.Signals;
        // TriggerApproach is negative at a junction that has no level light, so this finds the one
        // that has.
        var junction = s.Traffic.Junctions.Junctions.Single(j => signals.TriggerApproach(j.Index) >= 0);
        var own = signals.TriggerApproach(junction.Index);
        // Negative where no road comes from the other side; the filter below then removes nothing
        // for it.
        var opposite = junction.Approaches[own].Opposite;
        var crossing = junction.Approaches.Where(a => a.Index != own && a.Index != opposite).Select(a => a.Index).ToArray();
        Assert.NotEmpty(crossing);

        Assert.Equal(SignalState.Green, signals.State(junction.Index, own));
        Assert.All(crossing, a => Assert.Equal(SignalState.GiveWay, signals.State(junction.Index, a)));

        // Hands the bus's collider to the volume directly, so the red starts now without driving
        // there.
        light.onVolumeEnter(s.Bus.GetRequired<Collider>());
        var seen = new List<(float T, SignalState Own, SignalState Cross)>();
        var start = s.Host.Time.time;
        // Runs on past the red to catch the return to normal. The callback returns false so that
        // the run lasts its full time.
        s.Run(TrafficlightsTrigger.RedSeconds + 1.5f, () =>
        {
            seen.Add(((float)(s.Host.Time.time - start), signals.State(junction.Index, own), signals.State(junction.Index, crossing[0])));
            return false;
        });
        // The light's own road shows what its lamps show: red for its eight seconds.
        Assert.All(seen.Where(x => x.T < TrafficlightsTrigger.RedSeconds - 0.05f), x => Assert.Equal(SignalState.Red, x.Own));
        // Read once after the run, when the level's light is green again, so it says nothing about
        // the red.
        if (opposite >= 0) Assert.Equal(SignalState.Green, signals.State(junction.Index, opposite));
        Assert.All(seen.Where(x => x.T < JunctionSignals.AllRed - 0.05f), x => Assert.Equal(SignalState.Red, x.Cross));
        // Samples within 0.05 s of a change are skipped, because the frame of the switch may show
        // either state.
        Assert.All(seen.Where(x => x.T > JunctionSignals.AllRed + 0.05f && x.T < TrafficlightsTrigger.RedSeconds - JunctionSignals.Amber - 0.05f), x => Assert.Equal(SignalState.Green, x.Cross));
        Assert.All(seen.Where(x => x.T > TrafficlightsTrigger.RedSeconds - JunctionSignals.Amber + 0.05f && x.T < TrafficlightsTrigger.RedSeconds - 0.05f), x => Assert.Equal(SignalState.Amber, x.Cross));
        Assert.All(seen.Where(x => x.T > TrafficlightsTrigger.RedSeconds + 0.05f), x => Assert.Equal((SignalState.Green, SignalState.GiveWay), (x.Own, x.Cross)));
        // The lamp object in the scene has to agree with the state the signals report.
        Assert.True(light.Greenlights.ActiveSelf);
    }
}
