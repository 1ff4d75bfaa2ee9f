/*
 * Puts the balance at or near an end of the int range, fires one reward or fine through the
 * behaviour that grants it, and checks that the balance stops at the end and does not wrap round.
 * The name in each row of Changes is matched twice: first to the scene that holds the behaviour,
 * then to the call that sets it off.
 */
using Tarnway.Game;
using Tarnway.Game.Career;
using Tarnway.Game.Free;
using Tarnway.Game.Menus;
using Tarnway.Game.State;
using Tarnway.Game.Traffic;
using Tarnway.Platform;

namespace Tarnway.Tests.State;

/// <summary>Every reward and fine on a balance at the ends of the 32-bit range, through the game's own behaviours.</summary>
[Collection("Game")]
public sealed class BalanceLimitsTests
{
    private const int Max = int.MaxValue, Min = int.MinValue;

    // What pays or charges, the balance before, the balance after.
    public static TheoryData<string, int, int> Changes => new()
    {
        { "main menu +1000", Max - 400, Max },
        { "main menu +1000", Max - 1000, Max },
        { "main menu +1000", 500, 1500 },
        { "coins advert +1000", Max - 1, Max },
        { "no thanks +1", Max, Max },
        { "drop point +1000", Max - 999, Max },
        { "free finish +1000", Max, Max },
        { "fine -50", Min + 10, Min },
        { "fine -50", Min + 50, Min },
        { "fine -50", 20, -30 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Rewards_and_fines_stop_at_the_ends_of_the_balance_range(string change, int before, int after)
    {
        var scene = change switch
        {
            "main menu +1000" => "MainMenu",
            "free finish +1000" or "fine -50" => "Free Mode",
            _ => "GamePlay",
        };
        using var host = TarnwayGame.CreateHost(new HostOptions { StrictScenes = true, EchoLogToStderr = false, RandomSeed = 2 });
        TarnwayGame.Start(host, scene);
        host.Step();
        var store = GameManagar.instance;
        // Set after the scene's first step, so nothing done at start-up alters the figure.
        store.TotalEarning = before;

        switch (change)
        {
            case "main menu +1000": host.World.BehavioursOf<MainMenu>().Single().Watch(); break;
            case "coins advert +1000": GameController.instance.watchadForCoins(); break;
            case "no thanks +1": GameController.instance.adcancel(); break;
            case "drop point +1000": host.World.BehavioursOf<finishline>().First().scene(); break;
            case "free finish +1000": host.World.BehavioursOf<FinishFreeMode>().First().Com(); break;
            default:
                // The fine is the default case. The trigger's handler is called directly with the
                // first bus's collider, so no driving is needed.
                var bus = FreeMode.instance.Buses[0].GetRequired<Collider>();
                host.World.BehavioursOf<ChallanTrigger>().First().onVolumeEnter(bus);
                break;
        }

        // From Max - 400 a reward of 1000 would overshoot by 600 and stops at Max, while Max -
        // 1000 lands on it exactly. 20 less 50 gives -30, so zero is no floor.
        Assert.Equal(after, store.TotalEarning);
    }
}
