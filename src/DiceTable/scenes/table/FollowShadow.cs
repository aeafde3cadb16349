using System.Numerics;
using DiceTable.Engine;

namespace DiceTable.Scenes;

/// <summary>Keeps a soft shadow under its object: same place (a little offset), same size, shown with it.</summary>
public sealed class FollowShadow(UiImage shadow, Vector2 offset) : Component
{
    protected override void Update(in GameTime time)
    {
        var obj = GameObject;
        var s = shadow.GameObject;
        if (s.ActiveSelf != obj.ActiveSelf)
            s.SetActive(obj.ActiveSelf);
        var at = obj.LocalPosition + new Vector3(offset * obj.LocalScale.X, 0);
        if (s.LocalPosition != at)
            s.LocalPosition = at;
        if (s.LocalScale != obj.LocalScale)
            s.LocalScale = obj.LocalScale;
    }
}
