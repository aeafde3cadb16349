namespace DiceTable.Engine;

/// <summary>Tells when, and where, the still pictures changed, so what shows them is drawn again only there.</summary>
public sealed class StaticLayer() : DrawChanges(DrawLayer.Static);
