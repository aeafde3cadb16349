using System.Numerics;
using DiceTable.Engine;

namespace DiceTable.Scenes;

/// <summary>
/// Shrinks the lid as it slides from over the bowl to its resting place and grows it back on the way over, so at
/// rest it stands small and clear of the dice and the controls. The slide itself is the table's own. It sits on an
/// object before the lid's shadow, so the shadow takes the size the lid has this frame.
/// </summary>
public sealed class LidScaler(GameObject lid, GameObject over, GameObject rest, Func<float> restScale) : Component
{
    protected override void LateUpdate(in GameTime time)
    {
        var from = over.WorldPosition;
        var to = rest.WorldPosition;
        var span = Vector3.Distance(from, to);
        var t = span < 1e-3f ? 0 : Math.Clamp(Vector3.Distance(from, lid.WorldPosition) / span, 0, 1);
        var scale = 1 + ((restScale() - 1) * t);
        if (lid.LocalScale.X != scale)
            lid.LocalScale = new Vector3(scale, scale, 1);
    }
}
