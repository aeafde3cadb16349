using System.Numerics;
using DiceTable.Engine;

namespace DiceTable.Scenes;

/// <summary>
/// A soft shadow that keeps under its object: same place (a little offset), same size, in view with it. It sits on
/// the shadow, not on the object, so it still runs while the object is hidden.
/// </summary>
public sealed class FollowShadow(GameObject target, Vector2 offset) : Component
{
    private UiImage? image;

    protected override void LateUpdate(in GameTime time)
    {
        image ??= GameObject.RequireComponent<UiImage>();
        var shown = target.ActiveInHierarchy;
        if (image.Enabled != shown)
            image.Enabled = shown;
        var at = target.LocalPosition + new Vector3(offset * target.LocalScale.X, 0);
        if (GameObject.LocalPosition != at)
            GameObject.LocalPosition = at;
        if (GameObject.LocalScale != target.LocalScale)
            GameObject.LocalScale = target.LocalScale;
    }
}
