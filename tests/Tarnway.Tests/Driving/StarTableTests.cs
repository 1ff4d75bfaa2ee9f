/*
 * Checks the stars given for a finished drive, from the table that works them out to the places
 * that keep and show them. Record builds a DriveRecord by hand, StarTable turns it into three
 * stars with a reason for a miss, and Show flattens those into one string to compare. The later
 * tests run a host: BestStars keeps the highest count in Prefs, the completion panel shows the
 * result and closes the judge, and the level selections colour their icons from the stored
 * figures.
 */
using Tarnway.Game;
using Tarnway.Game.Career;
using Tarnway.Game.Driving;
using Tarnway.Game.Menus;
using Tarnway.Game.Scenes.GamePlay;
using Tarnway.Game.Scenes.Ui;
using Tarnway.Game.State;
using Tarnway.Platform;
using Tarnway.Tests.Menus;

namespace Tarnway.Tests.Driving;

/// <summary>The star table of a finished level, its best kept beside the progress, and the bests on the level selections.</summary>
[Collection("Game")]
public sealed class StarTableTests
{
    /// <summary>
    /// Called with no arguments it gives a drive that earns all three stars: two stops near the
    /// mark and six signalled turns. Null stops mean those two defaults, while an empty array means
    /// no stops.
    /// </summary>
    private static DriveRecord Record(int harsh = 0, (float Along, float Kmh)[]? stops = null, int turns = 6, int unsignalled = 0, int red = 0, int flashes = 0)
    {
        var r = new DriveRecord { HarshMoments = harsh };
        var n = 0;
        foreach (var (along, kmh) in stops ?? new[] { (0.2f, 3f), (-0.8f, 2f) }) r.AddStop(new StopJudgement(++n, along, kmh));
        // The unsignalled turns come first: with 2 of 6, i = 0 and 1 add false and the other four
        // add true.
        for (var i = 0; i < turns; i++) r.AddTurn(i >= unsignalled);
        for (var i = 0; i < red; i++) r.AddRedLight();
        for (var i = 0; i < flashes; i++) r.AddSpeedFlash();
        return r;
    }

    /// <summary>
    /// With several bad stops the first is described and the rest are counted: of three, one 3.4 m
    /// over and one 2 m short give "Stop 2" and 1 more. A stop bad in both ways, 9 m off at 30
    /// km/h, is reported for its speed, and 11.6 km/h is shown rounded as 12.
    /// </summary>
    public static TheoryData<string, DriveRecord, string> Career => new()
    {
        { "a clean drive", Record(), "*** | | |" },
        { "two harsh moments still ride smoothly", Record(harsh: 2), "*** | | |" },
        { "three harsh moments", Record(harsh: 3), "-** | 3 harsh moments for the passengers (2 at most) | |" },
        { "a stop overshot", Record(stops: new[] { (0.2f, 3f), (3.4f, 2f), (-2f, 1f) }), "*-* | | Stop 2: 3.4 m past the mark (and 1 more stop) |" },
        { "a stop short of the mark", Record(stops: new[] { (-1.6f, 3f) }), "*-* | | Stop 1: 1.6 m short of the mark |" },
        { "a stop come in too fast", Record(stops: new[] { (0.1f, 11.6f) }), "*-* | | Stop 1: came in at 12 km/h |" },
        { "a red light and the camera", Record(red: 1, flashes: 1), "**- | | | Ran 1 red light, flashed by the speed camera" },
        { "turns not signalled", Record(unsignalled: 2), "**- | | | 2 of 6 turns not signalled" },
        { "everything wrong", Record(harsh: 5, stops: new[] { (9f, 30f) }, red: 2, unsignalled: 1), "--- | 5 harsh moments for the passengers (2 at most) | Stop 1: came in at 30 km/h | Ran 2 red lights, 1 of 6 turns not signalled" },
    };

    [Theory]
    [MemberData(nameof(Career))]
    public void The_career_table_gives_a_star_each_for_comfort_stops_and_the_rules_with_the_reason_for_a_miss(string drive, DriveRecord record, string expected)
    {
        Assert.True(expected == Show(StarTable.Career(record)), drive + ": " + Show(StarTable.Career(record)));
    }

    [Fact]
    public void The_free_table_has_no_stops_but_signals_and_red_lights()
    {
        Assert.Equal("*** | | |", Show(StarTable.Free(Record(stops: Array.Empty<(float, float)>()))));
        // The three speed flashes cost no star here and appear in no reason, unlike in the career
        // table.
        Assert.Equal("*-- | | 1 of 6 turns not signalled | Ran 1 red light", Show(StarTable.Free(Record(unsignalled: 1, red: 1, flashes: 3))));
        Assert.Equal(new[] { "Smooth ride", "Signalled turns", "No red lights" }, StarTable.Free(Record()).Select(s => s.Title));
    }

    /// <summary>
    /// A star with no reason still leaves its bar, so a reason's place shows which star it belongs
    /// to.
    /// </summary>
    private static string Show(IReadOnlyList<Star> stars) =>
        string.Concat(stars.Select(s => s.Earned ? "*" : "-")) + string.Concat(stars.Select(s => " |" + (s.Reason.Length > 0 ? " " + s.Reason : "")));

    [Fact]
    public void The_best_is_kept_under_keys_of_its_own_and_never_falls()
    {
        // BestStars is static and is handed no host, yet its figures land in this host's Prefs, so
        // the host is made before the first call.
        using var host = new GameHost(new HostOptions { EchoLogToStderr = false });
        Assert.Equal(0, BestStars.Career(4));
        Assert.Equal(2, BestStars.RecordCareer(4, 2));
        // Recording returns the best so far, not the count passed in, so 1 after 2 gives 2.
        Assert.Equal(2, BestStars.RecordCareer(4, 1));
        Assert.Equal(3, BestStars.RecordCareer(4, 3));
        // The same level number starts from nothing under the free key: 1 comes back although the
        // career best is 3.
        Assert.Equal(1, BestStars.RecordFree(4, 1));
        Assert.Equal(3, host.Prefs.GetInt("BestStars4", -1));
        Assert.Equal(1, host.Prefs.GetInt("FreeBestStars4", -1));
        Assert.Equal(0, BestStars.Career(5));
        // A stored figure out of range reads as stars there can be.
        host.Prefs.SetInt("BestStars6", 9);
        Assert.Equal(3, BestStars.Career(6));
    }

    [Fact]
    public void The_completion_panel_shows_the_stars_and_keeps_the_best_changing_nothing_else()
    {
        using var host = TarnwayGame.CreateHost(new HostOptions { StrictScenes = true, EchoLogToStderr = false, RandomSeed = 4 });
        host.Prefs.SetInt("selectedlevel", 2);
        host.Prefs.SetInt("BestStars2", 1);
        TarnwayGame.Start(host, "GamePlay");
        host.Step();
        var judge = DrivingJudge.Current!;
        // Four harsh moments pass the limit of 2 and the red light breaks the rules, while the
        // stop is close to its mark: the first and third stars go and the middle one stays.
        judge.Record.HarshMoments = 4;
        judge.RedLight();
        judge.Stop(new StopJudgement(1, 0.4f, 2f));
        string[] progress = { "TotalEarning", "unlocklevel", "selectedlevel", "BestStars3", "FreeBestStars2" };
        // HasKey is compared as well as the value, so a key newly written shows up whatever its
        // figure. BestStars3 would catch a best stored one level out, FreeBestStars2 one stored
        // for the wrong mode.
        var before = progress.Select(k => (host.Prefs.HasKey(k), host.Prefs.GetInt(k, -7))).ToList();

        GameController.instance.complete.SetActive(true);
        host.Step();
        var panel = GameController.instance.complete.GetRequired<StarPanel>();
        Assert.Equal("-*-", string.Concat(panel.Shown!.Select(s => s.Earned ? "*" : "-")));
        Assert.True(judge.Closed);
        var card = GameController.instance.complete.FindChild("Card")!;
        Assert.Equal(UiKit.Gold, card.FindChild("Star2")!.GetRequired<UiIcon>().Color);
        Assert.NotEqual(UiKit.Gold, card.FindChild("Star1")!.GetRequired<UiIcon>().Color);
        Assert.NotEqual(UiKit.Gold, card.FindChild("Star3")!.GetRequired<UiIcon>().Color);
        Assert.Equal("Ran 1 red light", card.FindChild("StarRow3")!.FindChild("Reason")!.GetRequired<TextLabel>().text);
        Assert.Equal("Well done", card.FindChild("StarRow2")!.FindChild("Reason")!.GetRequired<TextLabel>().text);
        // One star now, one before: the best stays, and the progress is untouched.
        Assert.Equal(1, host.Prefs.GetInt("BestStars2", -1));
        Assert.Equal(before, progress.Select(k => (host.Prefs.HasKey(k), host.Prefs.GetInt(k, -7))).ToList());

        // After the level, nothing more counts.
        judge.RedLight();
        Assert.Equal(1, judge.Record.RedLights);
    }

    [Theory]
    [InlineData("LevelSelection", "BestStars")]
    [InlineData("FreeLevelselection", "FreeBestStars")]
    public void The_level_selections_show_each_levels_best(string scene, string prefix)
    {
        using var w = new MenuWorld(h =>
        {
            h.Prefs.SetInt(prefix + "0", 3);
            h.Prefs.SetInt(prefix + "1", 1);
        }, scene);
        var levels = w.Host.World.BehavioursOf<LevelGrid>().Single().Levels;
        // Counts the gold icons among Star1 to Star3; level 2 has no figure stored by this test
        // and must show none.
        int Lit(int level) => Enumerable.Range(1, 3).Count(k => levels[level].FindChild("Star" + k)!.GetRequired<UiIcon>().Color == UiKit.Gold);
        Assert.Equal(3, Lit(0));
        Assert.Equal(1, Lit(1));
        Assert.Equal(0, Lit(2));
    }
}
