namespace DiceTable.Engine;

/// <summary>Tells when, and where, the cached layer of still pictures must be made again.</summary>
public sealed class StaticLayer() : DrawChanges(DrawLayer.Static);
