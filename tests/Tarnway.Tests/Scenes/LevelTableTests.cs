/*
 * Checks that the level rows and the tables that repeat their facts agree, first through
 * LevelTables.Compare alone and then through loading the career scene with altered rows. With
 * strict scenes a disagreement stops the load with a SceneSetupException; without them it becomes
 * an error line and the scene still loads. The altered rows are handed to GamePlayScene before it
 * is registered, so the shared CareerLevels.All stays as it is.
 */
using Tarnway.Game;
using Tarnway.Game.Scenes.City;
using Tarnway.Game.Scenes.Driving;
using Tarnway.Game.Scenes.GamePlay;
using Tarnway.Platform;

namespace Tarnway.Tests.Scenes;

/// <summary>The facts a level row repeats from a behaviour's table are checked against it as the scene loads.</summary>
[Collection("Game")]
public sealed class LevelTableTests
{
    /// <summary>
    /// The position in each array is the level number, and null marks a level the table has no row
    /// for. Levels present on only one side are reported after the mismatches, as the last case
    /// shows: level 0 differs, then level 2 is missing.
    /// </summary>
    public static TheoryData<bool[], bool?[], string[]> Cases => new()
    {
        { new[] { true, false, true }, new bool?[] { true, false, true }, Array.Empty<string>() },
        { new[] { true, false, true }, new bool?[] { true, true, true }, new[] { "level 1: its row has night false, the table has true" } },
        { new[] { true, false, true }, new bool?[] { true, false }, new[] { "night: the table has no row for level 2" } },
        { new[] { true, false, true }, new bool?[] { true, null, true }, new[] { "night: the table has no row for level 1" } },
        { new[] { true, false }, new bool?[] { true, false, false, true }, new[] { "night: the table has a row for level 2, 3, which the level rows have not" } },
        { new[] { false, false, true }, new bool?[] { true, false }, new[] { "level 0: its row has night false, the table has true", "night: the table has no row for level 2" } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rows_and_table_are_compared_level_by_level_and_for_the_levels_they_cover(bool[] rows, bool?[] table, string[] expected)
    {
        var reported = new List<string>();
        LevelTables.Compare("night", rows, "the table", table, reported.Add);
        // Compares the whole list, so an extra, missing or reordered message fails as well.
        Assert.Equal(expected, reported);
    }

    /// <summary>
    /// The with expressions passed in copy a row before changing it, so other tests still see the
    /// original rows.
    /// </summary>
    private static IReadOnlyList<CareerLevel> Rows(Func<CareerLevel, CareerLevel> change) => CareerLevels.All.Select(change).ToList();

    /// <summary>
    /// The "fewer" case keeps nine rows, levels 0 to 8, so the tables' rows for level 9 are left
    /// over.
    /// </summary>
    public static TheoryData<string, string[]> Mismatches => new()
    {
        { "night", new[] { "level 4: its row has night true, GameController's light table has false", "level 4: its row has night true, Skyboxchange's sun table has false" } },
        { "boarding", new[] { "level 2: its row has boarding seconds 12, PointPickUp's stop table has 7" } },
        { "fewer", new[] { "GameController's light table has a row for level 9, which the level rows have not", "PointPickUp's stop table has a row for level 9" } },
    };

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void A_career_table_that_disagrees_with_its_rows_fails_the_load(string mismatch, string[] expected)
    {
        var rows = mismatch switch
        {
            "night" => Rows(l => l.Number == 4 ? l with { Night = true } : l),
            "boarding" => Rows(l => l.Number == 2 ? l with { BoardingSeconds = 12 } : l),
            _ => CareerLevels.All.Take(9).ToList(),
        };
        using var host = TarnwayGame.CreateHost(new HostOptions { StrictScenes = true, EchoLogToStderr = false, RandomSeed = 3 });
        new GamePlayScene(rows).Register(host.Scenes);

        var e = Assert.Throws<SceneSetupException>(() => host.Scenes.LoadImmediately(GamePlayScene.Name));
        // One exception has to carry every expected text, so a load that stopped at the first
        // disagreement would fail the night case, which names two tables.
        Assert.All(expected, text => Assert.Contains(text, e.Message));
    }

    [Fact]
    public void The_shipped_game_logs_a_disagreement_and_still_loads_the_scene()
    {
        // StrictScenes is left unset here, and that alone turns the exception of the test above
        // into a log line.
        using var host = TarnwayGame.CreateHost(new HostOptions { EchoLogToStderr = false, RandomSeed = 3 });
        new GamePlayScene(Rows(l => l.Number == 7 ? l with { Night = true } : l)).Register(host.Scenes);
        host.Scenes.LoadImmediately(GamePlayScene.Name);
        Assert.Equal(GamePlayScene.Name, host.Scenes.CurrentScene);
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("level 7: its row has night true"));
    }
}
