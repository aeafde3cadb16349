using DiceTable.Art;
using DiceTable.Engine;
using DiceTable.Shell;

namespace DiceTable.Tests;

public class VolumeTests
{
    private static (TestHost Host, Preferences Prefs) Started(MemorySettingsStore? store = null)
    {
        var host = new TestHost(store: store);
        return (host, host.StartShell());
    }

    private static readonly AudioClip Clip = new("c", new short[4], 1000);

    [Fact]
    public void The_volume_cycles_in_steps_is_written_through_at_once_and_scales_every_play()
    {
        var (host, prefs) = Started();
        Assert.Equal(TestHost.Config.Screen.VolumeDefault, prefs.Volume);
        var seen = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            var saves = host.Store.SaveCount;
            prefs.CycleVolume();
            Assert.Equal(saves + 1, host.Store.SaveCount);
            seen.Add(host.Store.GetInt(TestHost.Config.Screen.VolumeKey));
            Assert.Equal(prefs.Volume / 100f, host.Audio.MasterVolume);
        }
        Assert.Equal([0, 25, 50, 75, 100], seen);

        prefs.CycleVolume();
        prefs.CycleVolume();
        Assert.Equal("VOLUME 25%", prefs.VolumeText);
        var (again, prefs2) = Started(host.Store);
        Assert.Equal(25, prefs2.Volume);
        again.Game.Audio.Play(Clip, 0.8f);
        Assert.Equal(0.2f, Assert.Single(again.Audio.Played).Level, 4);
    }

    [Theory]
    [InlineData(130, 100)]
    [InlineData(-40, 0)]
    [InlineData(37, 25)]
    [InlineData(38, 50)]
    public void A_hand_edited_volume_is_taken_to_the_nearest_step_in_range(int stored, int volume)
    {
        var store = new MemorySettingsStore();
        store.SetInt(TestHost.Config.Screen.VolumeKey, stored);
        var (host, prefs) = Started(store);
        Assert.Equal(volume, prefs.Volume);
        Assert.Equal(volume / 100f, host.Audio.MasterVolume);
    }

    [Fact]
    public void At_zero_volume_and_when_muted_nothing_is_played_and_the_mute_wins_over_the_volume()
    {
        var (host, prefs) = Started();
        prefs.CycleVolume();   // 100 -> 0
        host.Game.Audio.Play(Clip, 1f);
        Assert.Empty(host.Audio.Played);

        prefs.CycleVolume();   // 25
        prefs.ToggleMute();
        host.Game.Audio.Play(Clip, 1f);
        Assert.Empty(host.Audio.Played);
        prefs.ToggleMute();
        host.Game.Audio.Play(Clip, 1f);
        Assert.Equal(0.25f, Assert.Single(host.Audio.Played).Level);
    }

    [Theory]
    [InlineData("screen.volumeKey", "\"\"")]
    [InlineData("screen.volumeKey", "\"sound.muted\"")]
    [InlineData("screen.volumeStep", "0")]
    [InlineData("screen.volumeStep", "30")]
    [InlineData("screen.volumeStep", "101")]
    [InlineData("screen.volumeDefault", "-25")]
    [InlineData("screen.volumeDefault", "125")]
    [InlineData("screen.volumeDefault", "60")]
    public void A_volume_setting_out_of_range_stops_start_up_naming_the_field(string field, string value)
    {
        var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(TestHost.ConfigPath))!;
        root["screen"]![field.Split('.')[1]] = System.Text.Json.Nodes.JsonNode.Parse(value);
        Assert.Equal(field, Assert.Throws<ConfigException>(() => AppConfig.Parse(root.ToJsonString(), "config.json")).Field);
    }

    [Theory]
    [InlineData(1.5f, 1f, 1f)]
    [InlineData(0.5f, 2f, 0.5f)]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(float.NaN, 1f, 0f)]
    [InlineData(1f, float.PositiveInfinity, 0f)]
    public void The_heard_level_stays_within_0_and_1_whatever_the_inputs(float volume, float master, float level)
        => Assert.Equal(level, AudioLevel.Of(volume, master, muted: false));
}

public class ButtonClickSoundTests
{
    private static readonly AudioClip Tick = new("tick", new short[4], 1000);

    /// <summary>A kept click sound and two scenes of buttons, one with a dialog built hidden.</summary>
    private static (TestHost Host, ButtonClickSound Sound, List<string> Pressed) Started()
    {
        var host = new TestHost();
        var pressed = new List<string>();
        UiButton Button(GameObject parent, string name, Key key)
        {
            var obj = new GameObject(name, parent) { Size = new System.Numerics.Vector2(100, 50) };
            var b = obj.AddComponent(new UiButton());
            b.Hotkeys.Add(key);
            b.OnClick.AddListener(() => pressed.Add(name));
            return b;
        }
        ButtonClickSound? sound = null;
        host.Game.Register(0, "first", (s, g) =>
        {
            if (sound is null)
            {
                var kept = g.Kept.Create("Kept");
                sound = kept.AddComponent(new ButtonClickSound { Clip = Tick, Volume = 0.5f });
                Button(kept, "KeptButton", Key.H);
            }
            var root = s.Create("Root");
            Button(root, "Go", Key.Up).OnClick.AddListener(() => g.LoadScene(1));
            var dialog = s.Create("Dialog");
            Button(dialog, "Yes", Key.Y);
            dialog.Hide();
        });
        host.Game.Register(1, "second", (s, g) => Button(s.Create("Root"), "Back", Key.Down).OnClick.AddListener(() => g.LoadScene(0)));
        host.Game.LoadScene(0);
        return (host, sound!, pressed);
    }

    private static void Press(TestHost host, Key key)
    {
        host.Game.Input.Press(key);
        host.Step();
    }

    [Fact]
    public void Every_press_clicks_once_in_kept_and_loaded_scenes_from_their_first_frame_and_across_reloads()
    {
        var (host, sound, pressed) = Started();
        host.Step();
        Press(host, Key.H);
        Press(host, Key.Up);
        // The first frame of the loaded scene.
        Press(host, Key.Down);
        host.Step();
        Press(host, Key.H);
        host.Game.Find("Dialog")!.Show();
        host.Step();
        Press(host, Key.Y);

        Assert.Equal(["KeptButton", "Go", "Back", "KeptButton", "Yes"], pressed);
        Assert.Equal(5, host.Audio.Played.Count(p => p.Clip == Tick));
        Assert.All(host.Audio.Played, p => Assert.Equal(0.5f, p.Level));
        Assert.Equal(5, sound.PlayCount);
    }

    [Fact]
    public void Quiet_buttons_and_a_muted_output_make_no_click()
    {
        var (host, sound, pressed) = Started();
        host.Step();
        sound.Quiet = b => b.GameObject.Name == "Go";
        Press(host, Key.Up);
        Assert.Empty(host.Audio.Played);
        host.Audio.Muted = true;
        Press(host, Key.Down);
        Assert.Equal(["Go", "Back"], pressed);
        Assert.Empty(host.Audio.Played);
    }
}

public class SynthesisedSoundTests
{
    public static TheoryData<string, float, float> Clips => new()
    {
        { "lid slide", 0.3f, 0.8f },
        { "reveal", 0.4f, 1f },
        { "click", 0.02f, 0.1f },
        { "fanfare", 1f, 2f },
    };

    private static AudioClip Make(string name) => name switch
    {
        "lid slide" => Sounds.LidSlide(),
        "reveal" => Sounds.Reveal(),
        "click" => Sounds.Click(),
        _ => Sounds.Fanfare(),
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Each_sound_is_heard_fits_its_moment_and_starts_and_ends_without_a_pop(string name, float shortest, float longest)
    {
        var clip = Make(name);
        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, shortest, longest);
        var peak = clip.Samples.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, short.MaxValue / 5, short.MaxValue - 1);
        // A sound that starts or stops far from zero is heard as a pop: the first sample and the last 5 ms stay low.
        var edge = short.MaxValue / 50;
        Assert.InRange(Math.Abs((int)clip.Samples[0]), 0, edge);
        Assert.InRange(clip.Samples[^(clip.SampleRate / 200)..].Max(s => Math.Abs((int)s)), 0, edge);
    }

    [Fact]
    public void The_button_click_is_softer_than_the_sounds_of_the_table()
    {
        static double Rms(AudioClip c) => Math.Sqrt(c.Samples.Average(s => (double)s * s));
        var click = Rms(Sounds.Click());
        Assert.All(new[] { Sounds.LidSlide(), Sounds.Reveal(), Sounds.Fanfare(), Sounds.Rattle() }, c => Assert.True(Rms(c) > click, c.Name));
    }
}
