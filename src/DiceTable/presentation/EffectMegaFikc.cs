using DiceTable.Engine;

namespace DiceTable.Presentation;

/// <summary>
/// Dresses a group of particle effects with two pictures kept in the app's data: each the base64 text of a PNG cut
/// in two, the head stored encrypted, the tail as a text resource. The main picture goes on at once, the side picture
/// about 1.1 s later (real time).
/// </summary>
public sealed class EffectMegaFikc : Component
{
    public GameObject goPCircle = null!;
    public GameObject? goMask;
    public GameObject goLeft = null!;
    public GameObject goRight = null!;
    public ParticleRenderer? renderCircle;
    public ParticleRenderer renderS1 = null!;
    public ParticleRenderer renderS2 = null!;
    public ParticleRenderer renderS3 = null!;
    public ParticleRenderer renderS4 = null!;
    public ParticleRenderer renderS5 = null!;
    public ParticleRenderer renderS6 = null!;
    public ParticleRenderer renderLeft = null!;
    public ParticleRenderer renderRight = null!;
    public GameObject ScreenSaver = null!;

    private readonly EffectConfig sources;
    private readonly ITextResources resources;
    private readonly EffectImages? ahead;

    public EffectMegaFikc(EffectConfig sources, ITextResources resources, EffectImages? ahead = null)
    {
        this.sources = sources;
        this.resources = resources;
        this.ahead = ahead;
    }

    protected override void Start()
    {
        ScreenSaver.Show();
        Game.TargetFrameRate = 60;
        goPCircle.Hide();
        goLeft.Hide();
        goRight.Hide();
        StartRoutine(ApplyMainImage());
    }

    private Sprite LoadEmbeddedSprite(EmbeddedImageSource source)
    {
        var texture = new Texture(1, 1) { Name = source.Resource };
        if (ahead is null || !ahead.TryTake(source, texture))
            texture.LoadImage(EffectImages.FileOf(source, resources), Game.ImageDecoder);
        return new Sprite(texture, 0, 0, texture.Width, texture.Height, 0.5f, 0.5f, 100f);
    }

    private IEnumerator<Wait> ApplyMainImage()
    {
        var sprite = LoadEmbeddedSprite(sources.Main);
        foreach (var r in new[] { renderS1, renderS2, renderS3, renderS4, renderS5, renderS6 })
            r.Material.MainTexture = sprite.Texture;
        yield return Wait.ForRealSeconds(1.0f);
        StartRoutine(ApplySideImages());
    }

    private IEnumerator<Wait> ApplySideImages()
    {
        var sprite = LoadEmbeddedSprite(sources.Side);
        yield return Wait.ForRealSeconds(0.1f);
        renderLeft.Material.MainTexture = sprite.Texture;
        renderRight.Material.MainTexture = sprite.Texture;
        goLeft.Show();
        goRight.Show();
    }
}
