using DiceTable.Engine;

namespace DiceTable.Scenes;

/// <summary>A light of the ring: flashes bright when its animator is triggered, then fades back.</summary>
public sealed class BulbGlow(Sprite off, Sprite on) : Component
{
    private float glow;

    public void Flash() => glow = 1;

    protected override void Update(in GameTime time)
    {
        if (glow <= 0)
            return;
        glow = MathF.Max(0, glow - (time.Delta * 2.2f));
        var image = GameObject.RequireComponent<UiImage>();
        image.Sprite = glow > 0.05f ? on : off;
        image.Color = new Color32(255, 255, 255, (byte)(140 + (115 * glow)));
    }
}
