namespace DiceTable;

/// <summary>The build index of every scene, in one place.</summary>
public static class SceneIndex
{
    /// <summary>Creates the result-control service and the kept overlays, then hands over to the table.</summary>
    public const int Boot = 0;

    public const int Training = 1;

    public const int Table = 2;

    public const int Board = 3;
}
