using DiceTable.Engine;

namespace DiceTable.Scenes;

/// <summary>Beats the bird's wings by switching between its two pictures.</summary>
public sealed class WingFlap(Sprite[] frames, float interval) : Component
{
    private float timer;
    private int frame;

    protected override void Update(in GameTime time)
    {
        timer += time.Delta;
        if (timer < interval)
            return;
        timer -= interval;
        frame = (frame + 1) % frames.Length;
        GameObject.RequireComponent<UiImage>().Sprite = frames[frame];
    }
}
