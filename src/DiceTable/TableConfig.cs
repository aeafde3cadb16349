/*
 * Holds the table's layout, selections and labels as one record.
 */
using System.Numerics;

namespace DiceTable;

public sealed record TableConfig(
    int[] PreStartFaces,
    int[] Placement,
    int[] StartPositions,
    SelectionTables Selection,
    string StartMarkerKey,
    int[] LogOrder,
    string LogSeparator,
    float[][] Path,
    int LidPictures,
    TableLabels Labels)
{
    /// <summary>
    /// Each row needs at least three numbers; further ones are ignored.
    /// </summary>
    public Vector3[] PathPoints() => [.. Path.Select(p => new Vector3(p[0], p[1], p[2]))];
}
