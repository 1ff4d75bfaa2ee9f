using System.Globalization;

namespace Tarnway.Game.Scenes.Driving;

/// <summary>
/// Where a level row repeats a fact whose source is a behaviour's own table (the levels a controller lights, the
/// seconds a stop boards), the two must agree level by level and cover the same levels. A scene compares them
/// as it loads and reports every difference, so a table edited on one side only fails at once.
/// </summary>
public static class LevelTables
{
    /// <summary>
    /// Reports each level where the rows and the table disagree on a fact, and the levels one of them covers and
    /// the other not. A null entry in the table is a level it has no row for.
    /// </summary>
    public static void Compare<T>(string fact, IReadOnlyList<T> rows, string table, IReadOnlyList<T?> source, Action<string> report)
        where T : struct, IEquatable<T>
    {
        var onlyRows = new List<int>();
        var onlyTable = new List<int>();
        for (var level = 0; level < Math.Max(rows.Count, source.Count); level++)
        {
            var inRows = level < rows.Count;
            T? fromTable = level < source.Count ? source[level] : null;
            if (inRows && fromTable is { } value)
            {
                if (!rows[level].Equals(value))
                    report($"level {level}: its row has {fact} {Text(rows[level])}, {table} has {Text(value)}");
            }
            else if (inRows) onlyRows.Add(level);
            else if (fromTable != null) onlyTable.Add(level);
        }
        if (onlyRows.Count > 0) report($"{fact}: {table} has no row for level {string.Join(", ", onlyRows)}");
        if (onlyTable.Count > 0) report($"{fact}: {table} has a row for level {string.Join(", ", onlyTable)}, which the level rows have not");
    }

    private static string Text<T>(T value) => Convert.ToString(value, CultureInfo.InvariantCulture)!.ToLowerInvariant();
}
