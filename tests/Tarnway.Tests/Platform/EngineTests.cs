/*
 * Checks the engine's observable rules by running small scenes and comparing what happened with an
 * expected journal. A test usually gets a host from EngineFixture.Host, whose build callback
 * creates the objects and hands them out through captured variables, so the scene must be loaded
 * before those variables are used. Time then moves only when the test calls Step or Run, which
 * makes frame numbers exact. Recorder components write their hooks into one shared list, and
 * assertions read its order, its last entry or the frame number after the '@'.
 */
using System.Numerics;
using Tarnway.Platform;

namespace Tarnway.Tests.Platform;

/// <summary>A behaviour that records its hooks in a shared journal.</summary>
internal sealed class Recorder : Behaviour
{
    /// <summary>
    /// Must be set before any hook that writes to it runs, since the hooks add to it without a null
    /// check. Sharing one list between recorders is what makes the order across objects visible.
    /// </summary>
    public List<string> Journal = null!;
    public string Label = "";
    /// <summary>
    /// These callbacks let a test act from inside a hook, such as destroying the object during
    /// onCreate or asking for a load during a tick.
    /// </summary>
    public Action<Recorder>? OnCreateAction;
    public Action<Recorder>? OnBeginAction;
    public Action<Recorder>? OnTickAction;
    /// <summary>
    /// Ticks are counted and not journalled, so tests can compare the whole journal however many
    /// frames have run.
    /// </summary>
    public int Ticks;

    /// <summary>
    /// The entry is written before the callback runs, so whatever the callback causes appears after
    /// it in the journal.
    /// </summary>
    public override void onCreate() { Journal.Add(Label + ".create"); OnCreateAction?.Invoke(this); }
    public override void onBegin() { Journal.Add(Label + ".begin"); OnBeginAction?.Invoke(this); }
    public override void onTick() { Ticks++; OnTickAction?.Invoke(this); }
    public override void onVolumeEnter(Collider other) => Journal.Add(Label + ".enter:" + other.GameObject.Name);
    public override void onContactBegin(Collision collision) => Journal.Add(Label + ".contact:" + collision.gameObject.Name);
    public override void onContactEnd(Collision collision) => Journal.Add(Label + ".contactEnd:" + collision.gameObject.Name);

    public Action? OnPing;

    /// <summary>
    /// The target that tests name in callAfter and Bind. The frame number after '@' shows when a
    /// call arrived: a call made in frame 2 by label "r" gives "r.ping@2".
    /// </summary>
    public void Ping()
    {
        Journal.Add(Label + ".ping@" + Host.Time.frameCount);
        OnPing?.Invoke();
    }

    /// <summary>
    /// A sequence with one wait of each kind: half a second of game time, then a single frame. Code
    /// before the first yield runs inside StartSequence itself, so step0 carries the frame in which
    /// the sequence was started.
    /// </summary>
    public IEnumerator<float> Steps()
    {
        Journal.Add(Label + ".step0@" + Host.Time.frameCount);
        yield return 0.5f;
        Journal.Add(Label + ".step1@" + Host.Time.frameCount);
        yield return Wait.Frame;
        Journal.Add(Label + ".step2@" + Host.Time.frameCount);
    }
}

/// <summary>
/// Shared setup for the tests: a strict host with two registered scenes, and a short way to attach
/// a labelled recorder.
/// </summary>
internal static class EngineFixture
{
    /// <summary>
    /// Registering only stores the builder; the objects come into being when the scene is loaded.
    /// The empty "Other" scene gives tests somewhere to go when they need the first scene to end.
    /// The caller owns the host and disposes it.
    /// </summary>
    public static GameHost Host(Action<SceneContext> build, string name = "Test")
    {
        var host = new GameHost(new HostOptions { StrictScenes = true, EchoLogToStderr = false });
        host.Scenes.Register(name, ctx => build(ctx));
        host.Scenes.Register("Other", _ => { });
        return host;
    }

    /// <summary>
    /// Journal and label are filled in before the component is attached, so they are ready for the
    /// first hook. Returns the recorder itself so that a test can keep it.
    /// </summary>
    public static Recorder Rec(this SceneObject o, List<string> journal, string label) =>
        o.AddComponent(new Recorder { Journal = journal, Label = label });
}

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other. That matters here
/// because creating a host resets HostLocal values, which are reached statically and not through a
/// host.
/// </summary>
[Collection("Game")]
public sealed class EngineTests
{
    [Fact]
    public void Scene_load_runs_every_create_before_any_begin_and_skips_inactive_objects()
    {
        var j = new List<string>();
        using var host = EngineFixture.Host(ctx =>
        {
            var a = new SceneObject("A");
            a.Rec(j, "a");
            var child = a.AddChild("B");
            child.Rec(j, "b");
            var off = a.AddChild("Off", active: false);
            off.Rec(j, "off");
            ctx.AddRoot(a);
        });
        host.Scenes.LoadImmediately("Test");
        // The exact comparison proves two things: parents come before children within each phase,
        // and "off" has left no entry at all.
        Assert.Equal(new[] { "a.create", "b.create", "a.begin", "b.begin" }, j);

        // Switching on runs onCreate inside the call, and onBegin before the frame is drawn.
        var offObj = host.World.Find("A/Off")!;
        offObj.SetActive(true);
        Assert.Equal("off.create", j[^1]);
        host.Step();
        Assert.Equal("off.begin", j[^1]);
    }

    [Fact]
    public void Child_of_an_inactive_parent_is_inactive_and_gets_no_tick()
    {
        var j = new List<string>();
        Recorder? child = null;
        using var host = EngineFixture.Host(ctx =>
        {
            var parent = new SceneObject("P", active: false);
            child = parent.AddChild("C").Rec(j, "c");
            ctx.AddRoot(parent);
        });
        host.Scenes.LoadImmediately("Test");
        host.Run(0.1f);
        Assert.False(child!.GameObject.ActiveInHierarchy);
        Assert.Equal(0, child.Ticks);
        // Only the parent is switched on. The child was never switched off itself, so it becomes
        // active through its parent and ticks in the next step.
        child.GameObject.Parent!.SetActive(true);
        host.Step();
        Assert.True(child.Ticks > 0);
    }

    [Fact]
    public void CallAfter_runs_by_name_at_its_time_even_when_the_object_is_off_and_never_in_the_same_frame()
    {
        var j = new List<string>();
        Recorder? r = null;
        using var host = EngineFixture.Host(ctx => r = ctx.AddRoot(new SceneObject("R")).Rec(j, "r"));
        host.Scenes.LoadImmediately("Test");
        host.Step();
        var frame = host.Time.frameCount;
        // Both calls are made in frame 1, after one step. The zero delay is due in frame 2, not at
        // once, and the one-second delay in frame 61, sixty frames later.
        r!.callAfter("Ping", 0f);
        r.callAfter("Ping", 1f);
        // Switched off after the calls are queued, so both must arrive on an inactive object.
        r.GameObject.SetActive(false);
        host.Step();
        Assert.Contains($"r.ping@{frame + 1}", j);
        host.Run(0.95f); // up to frame 59: the one-second call is due at frame 61
        Assert.Single(j, s => s.StartsWith("r.ping", StringComparison.Ordinal));
        host.Run(0.05f);
        Assert.Equal(2, j.Count(s => s.StartsWith("r.ping", StringComparison.Ordinal)));

        // The name is checked when the call is made, so a misspelt method fails here and not a
        // second later.
        Assert.Throws<MissingMethodException>(() => r.callAfter("NoSuchMethod", 1f));
    }

    [Fact]
    public void Pending_calls_and_sequences_end_with_their_scene_but_not_for_kept_objects()
    {
        var j = new List<string>();
        Recorder? gone = null, kept = null;
        using var host = EngineFixture.Host(ctx =>
        {
            gone = ctx.AddRoot(new SceneObject("Gone")).Rec(j, "gone");
            kept = ctx.AddRoot(new SceneObject("Kept")).Rec(j, "kept");
        });
        host.Scenes.LoadImmediately("Test");
        // Must come before the load, which destroys the objects of the old scene that have not
        // been marked as kept.
        host.World.KeepAcrossLoads(kept!.GameObject);
        gone!.callAfter("Ping", 1f);
        kept.callAfter("Ping", 1f);
        gone.StartSequence(gone.Steps());
        host.Scenes.LoadImmediately("Other");
        // Two seconds is past both the sequence's wait of 0.5 and the calls' delay of 1, so a
        // missing entry means cancelled and not merely still waiting.
        host.Run(2f);
        Assert.DoesNotContain(j, s => s.StartsWith("gone.ping", StringComparison.Ordinal) || s.StartsWith("gone.step1", StringComparison.Ordinal));
        Assert.Contains(j, s => s.StartsWith("kept.ping", StringComparison.Ordinal));
        Assert.True(gone.IsDestroyed);
        Assert.False(kept.IsDestroyed);
    }

    /// <summary>
    /// The wait is 0.5 game seconds, so the real wait is 0.5 divided by the scale: at scale 2 it is
    /// 0.25 seconds, or 15 frames, and at scale 0.5 a full second, or 60 frames.
    /// </summary>
    [Theory]
    [InlineData(1f, 30)]   // 0.5 game seconds at 60 Hz
    [InlineData(2f, 15)]
    [InlineData(0.5f, 60)]
    public void Sequences_wait_game_seconds_scaled_by_timeScale_and_single_frames(float scale, int expectedStep1Offset)
    {
        var j = new List<string>();
        Recorder? r = null;
        using var host = EngineFixture.Host(ctx => r = ctx.AddRoot(new SceneObject("R")).Rec(j, "r"));
        host.Scenes.LoadImmediately("Test");
        host.Time.timeScale = scale;
        host.Step();
        var start = host.Time.frameCount;
        r!.StartSequence(r.Steps());
        Assert.Equal($"r.step0@{start}", j[^1]);
        // Long enough for the slowest case: 1.2 seconds is 72 frames, while step2 at scale 0.5
        // comes 61 frames after the start.
        host.Run(1.2f);
        // Single also fails when the step is missing or ran twice; the part after '@' is the frame
        // number.
        var step1 = int.Parse(j.Single(s => s.StartsWith("r.step1", StringComparison.Ordinal)).Split('@')[1]);
        var step2 = int.Parse(j.Single(s => s.StartsWith("r.step2", StringComparison.Ordinal)).Split('@')[1]);
        Assert.Equal(expectedStep1Offset, step1 - start);
        // Waiting for a frame ignores the time scale, so this gap is one in all three cases.
        Assert.Equal(step1 + 1, step2);
    }

    [Fact]
    public void A_step_that_destroys_its_own_object_runs_to_its_end_and_the_routine_stops()
    {
        var j = new List<string>();
        Recorder? r = null;
        using var host = EngineFixture.Host(ctx => r = ctx.AddRoot(new SceneObject("R")).Rec(j, "r"));
        host.Scenes.LoadImmediately("Test");
        IEnumerator<float> Routine()
        {
            yield return 0.1f;
            // Destroying the owner does not cut the running step short: the line after it still
            // executes, and the routine is simply not resumed after its next yield.
            Behaviour.Destroy(r!.GameObject);
            j.Add("after destroy");
            yield return 0.1f;
            j.Add("never");
        }
        r!.StartSequence(Routine());
        host.Run(1f);
        Assert.Contains("after destroy", j);
        Assert.DoesNotContain("never", j);
    }

    [Fact]
    public void Load_asked_during_a_frame_happens_at_its_end_after_new_objects_begin_so_an_overlay_can_survive()
    {
        var j = new List<string>();
        var template = new SceneObject("Overlay");
        // The overlay asks to be kept only in its onBegin, so it survives only if that hook runs
        // before the requested load is carried out.
        template.AddComponent(new Recorder { Journal = j, Label = "overlay", OnBeginAction = r => Behaviour.KeepAcrossLoads(r.GameObject) });
        Recorder? caller = null;
        using var host = EngineFixture.Host(ctx => caller = ctx.AddRoot(new SceneObject("Caller")).Rec(j, "caller"));
        host.Scenes.LoadImmediately("Test");
        caller!.OnTickAction = r =>
        {
            // Clears itself first so that the spawn and the load request happen once, even if the
            // caller were to tick again.
            r.OnTickAction = null;
            Behaviour.Instantiate(template, Vector3.Zero, Quaternion.Identity);
            Behaviour.LoadScene("Other");
            j.Add("rest of method");
        };
        host.Step();
        Assert.Equal("Other", host.Scenes.CurrentScene);
        // Skips the caller's own create and begin. The copy is created inside Instantiate, the
        // method then runs on past LoadScene, and the copy begins afterwards.
        Assert.Equal(new[] { "overlay.create", "rest of method", "overlay.begin" }, j.Skip(2));
        Assert.NotNull(host.World.FindRoot("Overlay"));
        Assert.Null(host.World.FindRoot("Caller"));
        // An unknown scene name is refused at the request, not at the end of the frame.
        Assert.Throws<ArgumentException>(() => host.Scenes.Load("No such scene"));
    }

    [Fact]
    public void A_copied_button_calls_its_own_copies_of_the_bound_methods_in_order()
    {
        var j = new List<string>();
        var template = new SceneObject("Panel");
        var main = template.Rec(j, "main");
        var extra = template.AddChild("Ads").Rec(j, "extra");
        // The bindings point at the template's own recorders, one on the root and one on a sibling
        // of the button, so copying has to redirect both to their counterparts in the copy.
        template.AddChild("Button").AddComponent(new Button()).Bind(main, nameof(Recorder.Ping)).AlsoBind(extra, nameof(Recorder.Ping));
        using var host = EngineFixture.Host(_ => { });
        host.Scenes.LoadImmediately("Test");

        var copy = host.World.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        // The copies are relabelled after copying, while the template keeps "main" and "extra". A
        // binding still aimed at the template would therefore show up as "main.ping".
        copy.GetRequired<Recorder>().Label = "copy";
        copy.FindChild("Ads")!.GetRequired<Recorder>().Label = "copyExtra";
        copy.FindChild("Button")!.GetRequired<Button>().Click();

        Assert.Equal(new[] { "copy.ping", "copyExtra.ping" }, j.Where(e => e.Contains(".ping")).Select(e => e[..e.IndexOf('@')]));
    }

    [Fact]
    public void A_copy_destroyed_in_its_onCreate_never_begins_and_a_new_host_empties_single_instances()
    {
        var j = new List<string>();
        using (var host = EngineFixture.Host(ctx =>
        {
            var o = new SceneObject("Copy");
            o.AddComponent(new Recorder { Journal = j, Label = "copy", OnCreateAction = r => Behaviour.Destroy(r.GameObject) });
            ctx.AddRoot(o);
        }))
        {
            // Planted while the first host is alive, so the null check after the second host is
            // created shows that creating a host clears it. This recorder is attached to nothing
            // and gets no hooks.
            HostLocal<Recorder>.Value = new Recorder();
            host.Scenes.LoadImmediately("Test");
            // Several frames pass, giving a wrongly queued onBegin the chance to appear in the
            // journal.
            host.Run(0.1f);
            Assert.Equal(new[] { "copy.create" }, j);
        }
        using var second = new GameHost(new HostOptions { EchoLogToStderr = false });
        Assert.Null(HostLocal<Recorder>.Value);
    }

    [Fact]
    public void Unset_scene_references_fail_loudly_in_strict_hosts()
    {
        using var host = new GameHost(new HostOptions { StrictScenes = true, EchoLogToStderr = false });
        host.Scenes.Register("Broken", ctx => ctx.AddRoot(new SceneObject("X")).AddComponent(new NeedsReference()));
        var e = Assert.Throws<SceneSetupException>(() => host.Scenes.LoadImmediately("Broken"));
        Assert.Contains("NeedsReference.target", e.Message);
    }

    /// <summary>
    /// Its public reference is deliberately left null, which a strict host reports on load by type
    /// and field name.
    /// </summary>
    private sealed class NeedsReference : Behaviour
    {
        public SceneObject target = null!;
    }

    [Fact]
    public void Camera_drawn_is_the_most_recently_switched_on()
    {
        SceneObject? a = null, b = null;
        using var host = EngineFixture.Host(ctx =>
        {
            a = ctx.AddRoot(new SceneObject("CamA"));
            a.AddComponent(new Camera());
            b = ctx.AddRoot(new SceneObject("CamB", active: false));
            b.AddComponent(new Camera());
        });
        host.Scenes.LoadImmediately("Test");
        Assert.Same(a, host.World.ActiveCamera!.GameObject);
        b!.SetActive(true);
        Assert.Same(b, host.World.ActiveCamera!.GameObject);
        // Switching the newer camera off must fall back to the older one that is still on, not
        // leave the world without a camera.
        b.SetActive(false);
        Assert.Same(a, host.World.ActiveCamera!.GameObject);
    }

    [Fact]
    public void Buttons_take_clicks_through_hit_testing_and_modal_panels_shield_what_is_beneath()
    {
        var j = new List<string>();
        Recorder? r = null;
        SceneObject? modal = null;
        using var host = EngineFixture.Host(ctx =>
        {
            var canvas = ctx.AddRoot(new SceneObject("Canvas"));
            canvas.AddComponent(new Canvas());
            r = canvas.Rec(j, "ui");
            var button = canvas.AddChild("Go");
            button.AddComponent(UiRect.At(new Vector2(0.5f, 0.5f), new Vector2(200, 80)));
            button.AddComponent(new Button()).Bind(r, nameof(Recorder.Ping));
            modal = canvas.AddChild("Modal", active: false);
            // Fills the canvas and is added after the button, so once active it covers the point
            // being clicked.
            modal.AddComponent(UiRect.Fill());
            modal.AddComponent(new Panel { Modal = true });
        });
        host.Scenes.LoadImmediately("Test");
        host.Step();
        // The click is handled in the following step. The point is the middle of the screen, where
        // the button's 0.5, 0.5 anchor puts it.
        host.Input.Click(new Vector2(640, 360));
        host.Step();
        Assert.Single(j, s => s.StartsWith("ui.ping", StringComparison.Ordinal));

        modal!.SetActive(true);
        host.Step();
        host.Input.Click(new Vector2(640, 360));
        host.Step();
        // Still exactly one ping, the one from before the panel opened, so the second click did
        // not reach the button.
        Assert.Single(j, s => s.StartsWith("ui.ping", StringComparison.Ordinal));
    }

    [Fact]
    public void World_rotation_of_a_child_agrees_with_its_world_matrix_both_ways()
    {
        // The parent is both turned and moved, so a child that ignored its parent's rotation would
        // give a different direction. TransformNormal leaves translation out, which makes the two
        // results comparable as pure directions.
        var parent = new SceneObject("P") { LocalRotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.2f, 0f), LocalPosition = new Vector3(3, 0, 1) };
        var child = parent.AddChild("C");
        child.LocalRotation = Quaternion.CreateFromYawPitchRoll(0f, 0f, 0.5f);
        var fromMatrix = Vector3.TransformNormal(Vector3.UnitZ, child.WorldMatrix);
        var fromRotation = Vector3.Transform(Vector3.UnitZ, child.Rotation);
        Assert.True((fromMatrix - fromRotation).Length() < 1e-4f);

        var wanted = Quaternion.CreateFromYawPitchRoll(-1.2f, 0f, 0f);
        // Setting the world rotation has to work out a local one that cancels the parent's turn;
        // reading it back through the world matrix checks that.
        child.Rotation = wanted;
        Assert.True((Vector3.Transform(Vector3.UnitX, wanted) - Vector3.TransformNormal(Vector3.UnitX, child.WorldMatrix)).Length() < 1e-4f);
    }

    [Fact]
    public void Disabling_a_button_or_a_volume_takes_effect_at_once_and_enabling_brings_it_back()
    {
        var j = new List<string>();
        Recorder? r = null;
        Button? button = null;
        Collider? volume = null;
        SceneObject? body = null;
        using var host = EngineFixture.Host(ctx =>
        {
            var canvas = ctx.AddRoot(new SceneObject("Canvas"));
            canvas.AddComponent(new Canvas());
            r = canvas.Rec(j, "ui");
            var b = canvas.AddChild("Go");
            b.AddComponent(UiRect.At(new Vector2(0.5f, 0.5f), new Vector2(200, 80)));
            button = b.AddComponent(new Button()).Bind(r, nameof(Recorder.Ping));

            var zone = ctx.AddRoot(new SceneObject("Zone"));
            volume = zone.AddComponent(new Collider(new Vector3(4, 4, 4), isTrigger: true));
            zone.Rec(j, "zone");
            // Starts 50 units away, well outside the zone, whose sides are 4 units long, so no
            // enter is recorded before the test moves it.
            body = ctx.AddRoot(new SceneObject("Body") { LocalPosition = new Vector3(50, 0, 0) });
            body.AddComponent(new RigidBody());
            body.AddComponent(new Collider(new Vector3(1, 1, 1), new Vector3(0, 0.5f, 0)));
        });
        host.Scenes.LoadImmediately("Test");
        host.Step();

        button!.Enabled = false;
        host.Input.Click(new Vector2(640, 360));
        host.Step();
        button.Enabled = true;
        host.Input.Click(new Vector2(640, 360));
        host.Step();
        // Two clicks, one ping: the click made while disabled is dropped and not saved up for when
        // the button is enabled again.
        Assert.Single(j, s => s.StartsWith("ui.ping", StringComparison.Ordinal));

        volume!.Enabled = false;
        body!.Position = Vector3.Zero;
        host.Step();
        Assert.DoesNotContain("zone.enter:Body", j);
        // The body is already inside and does not move again, so enabling the volume must itself
        // lead to an enter in the next step.
        volume.Enabled = true;
        host.Step();
        Assert.Contains("zone.enter:Body", j);
    }
}
