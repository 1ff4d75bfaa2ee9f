namespace Tarnway.Platform;

/// <summary>
/// Storage for a static single instance that belongs to one game host: a new host sees it empty again,
/// so tests never see another test's objects.
/// </summary>
public static class HostLocal<T> where T : class
{
    private static T? value;
    private static int generation = -1;

    public static T? Value
    {
        get => generation == GameHost.Generation ? value : null;
        set
        {
            HostLocal<T>.value = value;
            generation = GameHost.Generation;
        }
    }
}
