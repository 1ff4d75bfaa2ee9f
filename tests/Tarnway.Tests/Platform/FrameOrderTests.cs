/*
 * Steps a small scene through single frames and checks which hooks run, in what order, and which
 * objects are still found or drawn afterwards. Recorder components write entries such as
 * "zone.create" to a list the test holds, while their OnTickAction, OnCreateAction and OnPing
 * delegates make a change in the middle of a step. The tests load the scene, take one Step to let
 * it settle, arm a delegate and step again. Recorders captured in the build callback are therefore
 * used only after LoadImmediately has run it.
 */
using System.Numerics;
using Tarnway.Platform;

namespace Tarnway.Tests.Platform;

/// <summary>What a frame leaves on screen, and when created and destroyed objects join and leave it.</summary>
[Collection("Game")]
public sealed class FrameOrderTests
{
    /// <summary>
    /// SwitchOff and Destroy start from a drawn panel and the other three from none, so every
    /// action has to flip what is drawn.
    /// </summary>
    public enum TickAction { SwitchOff, SwitchOn, Destroy, CopyIn, LoadScene }

    /// <summary>What one frame's onTick does to the UI, whether the panel is drawn after that frame, and before it.</summary>
    public static TheoryData<TickAction, bool, bool> UiChanges => new()
    {
        { TickAction.SwitchOff, true, false },
        { TickAction.SwitchOn, false, true },
        { TickAction.Destroy, true, false },
        { TickAction.CopyIn, false, true },
        { TickAction.LoadScene, false, true },
    };

    /// <summary>
    /// The change happens inside onTick and the draw list is read after that same Step, so a list
    /// gathered before the behaviours tick would fail all five cases.
    /// </summary>
    [Theory]
    [MemberData(nameof(UiChanges))]
    public void The_ui_drawn_after_a_frame_is_what_its_behaviours_left_switched_on(TickAction action, bool before, bool after)
    {
        var j = new List<string>();
        var template = UiPanel(new SceneObject("Copied"), "Panel", active: true);
        Recorder? recorder = null;
        using var host = EngineFixture.Host(ctx =>
        {
            // Active only for the two actions that take the panel away, which matches the "before"
            // column of the cases.
            var canvas = ctx.AddRoot(UiPanel(new SceneObject("Canvas"), "Panel", active: action is TickAction.SwitchOff or TickAction.Destroy));
            recorder = canvas.Rec(j, "ui");
        });
        host.Scenes.Register("Other", ctx => ctx.AddRoot(UiPanel(new SceneObject("OtherCanvas"), "Panel", active: true)));
        host.Scenes.LoadImmediately("Test");
        host.Step();
        Assert.Equal(before, Drawn(host));

        recorder!.OnTickAction = r =>
        {
            // Cleared first so that the change is made once, even if the recorder ticks again.
            r.OnTickAction = null;
            // For SwitchOn the panel is inactive at this point, so Find has to reach inactive
            // objects too.
            var panel = host.World.Find("Canvas/Panel")!;
            switch (action)
            {
                case TickAction.SwitchOff: panel.SetActive(false); break;
                case TickAction.SwitchOn: panel.SetActive(true); break;
                case TickAction.Destroy: Behaviour.Destroy(panel); break;
                case TickAction.CopyIn: Behaviour.Instantiate(template, Vector3.Zero, Quaternion.Identity); break;
                case TickAction.LoadScene: Behaviour.LoadScene("Other"); break;
            }
        };
        host.Step();
        Assert.Equal(after, Drawn(host));
    }

    /// <summary>
    /// Matches by the panel's name alone, so it counts under the scene's canvas, the instantiated
    /// copy or the other scene's canvas.
    /// </summary>
    private static bool Drawn(GameHost host) => host.Ui.DrawList.Any(e => e.Object.Name == "Panel");

    private static SceneObject UiPanel(SceneObject root, string name, bool active)
    {
        root.AddComponent(new Canvas());
        var panel = root.AddChild(name, active: active);
        panel.AddComponent(UiRect.Fill(40));
        panel.AddComponent(new Panel());
        return root;
    }

    /// <summary>
    /// First is added before Second and destroys it from its own tick; Second's unchanged tick
    /// count shows that it is skipped within that same step.
    /// </summary>
    [Fact]
    public void A_destroyed_object_gets_no_further_hook_and_is_not_found_at_once_and_leaves_the_hierarchy_at_the_end_of_the_step()
    {
        var j = new List<string>();
        Recorder? first = null, second = null;
        using var host = EngineFixture.Host(ctx =>
        {
            var parent = ctx.AddRoot(new SceneObject("Parent"));
            first = parent.AddChild("First").Rec(j, "first");
            second = parent.AddChild("Second").Rec(j, "second");
        });
        host.Scenes.LoadImmediately("Test");
        host.Step();
        var ticksBefore = second!.Ticks;
        var parent = host.World.Find("Parent")!;
        first!.OnTickAction = r =>
        {
            r.OnTickAction = null;
            Behaviour.Destroy(second.GameObject);
            var recorders = new List<Recorder>();
            parent.GetComponentsInChildren(recorders);
            // Lookups miss Second at once, leaving one recorder, but the parent still counts two
            // children until the step ends.
            j.Add($"found:{parent.FindChild("Second") != null},{host.World.Find("Parent/Second") != null},{recorders.Count}");
            j.Add($"children:{parent.Children.Count}");
        };
        host.Step();

        Assert.Equal(ticksBefore, second.Ticks);
        // The first four entries are the create and begin of the two recorders.
        Assert.Equal(["found:False,False,1", "children:2"], j.Skip(4));
        Assert.Equal(["First"], parent.Children.Select(c => c.Name));
        Assert.True(second.IsDestroyed);
    }

    /// <summary>
    /// Copy removes itself during creation, so it gets a create and no begin, while Sibling gets
    /// both.
    /// </summary>
    [Fact]
    public void A_child_that_destroys_itself_when_created_does_not_keep_its_sibling_from_coming_alive()
    {
        var j = new List<string>();
        using var host = EngineFixture.Host(ctx =>
        {
            var parent = ctx.AddRoot(new SceneObject("Parent"));
            parent.AddChild("Copy").AddComponent(new Recorder { Journal = j, Label = "copy", OnCreateAction = r => Behaviour.Destroy(r.GameObject) });
            parent.AddChild("Sibling").Rec(j, "sibling");
        });
        host.Scenes.LoadImmediately("Test");
        host.Step();

        Assert.Equal(["copy.create", "sibling.create", "sibling.begin"], j);
        Assert.Equal(["Sibling"], host.World.Find("Parent")!.Children.Select(c => c.Name));
    }

    [Fact]
    public void An_object_a_click_creates_begins_before_its_volume_hears_anything()
    {
        var j = new List<string>();
        var template = new SceneObject("Zone");
        template.AddComponent(new Collider(new Vector3(4, 4, 4), isTrigger: true));
        template.Rec(j, "zone");
        Recorder? ui = null;
        using var host = EngineFixture.Host(ctx =>
        {
            var canvas = ctx.AddRoot(new SceneObject("Canvas"));
            canvas.AddComponent(new Canvas());
            ui = canvas.Rec(j, "ui");
            var button = canvas.AddChild("Drop");
            button.AddComponent(UiRect.At(new Vector2(0.5f, 0.5f), new Vector2(200, 80)));
            button.AddComponent(new Button()).Bind(ui, nameof(Recorder.Ping));
            var body = ctx.AddRoot(new SceneObject("Body"));
            body.AddComponent(new RigidBody());
            // The body stands where the zone will be instantiated, so they overlap from the start
            // and nothing has to move for the enter event.
            body.AddComponent(new Collider(new Vector3(1, 1, 1), new Vector3(0, 0.5f, 0)));
        });
        host.Scenes.LoadImmediately("Test");
        host.Step();
        ui!.OnPing = () => Behaviour.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        j.Clear();

        // The button is anchored at (0.5, 0.5), which is (640, 360) on a 1280 by 720 screen.
        host.Input.Click(new Vector2(640, 360));
        host.Step();

        // Whatever follows an '@' in an entry is dropped, leaving only the label and the hook to
        // compare.
        Assert.Equal(["ui.ping", "zone.create", "zone.begin", "zone.enter:Body"], j.Select(e => e.Split('@')[0]));
    }
}
