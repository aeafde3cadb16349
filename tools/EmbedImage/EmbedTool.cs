/*
 * Run picks the command from the first argument and turns every outcome into an exit code: 0 for
 * success, 2 for bad arguments, 1 for files or data that cannot be used. Paint encodes a built-in
 * picture to a PNG file. Embed checks its options and inputs before it writes anything, then
 * splits the image's base64 text between the config and a resource file, and joins the two again
 * to compare. Key, IV and resource name come from the chosen slot in the config, which must
 * already hold them.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using DiceTable.Art;
using DiceTable.Engine;
using DiceTable.Presentation;

namespace DiceTable.Tools;

/// <summary>
/// Cuts a PNG into the two stored pieces of an embedded picture: the head of its base64 text, encrypted and written
/// into the config file, and the tail, written as a text resource. Also paints the game's own pictures to PNG.
/// Bad options print the usage and exit 2; a file that cannot be read or written exits 1 with one line.
/// </summary>
public static class EmbedTool
{
    public const string Usage = """
        usage: EmbedImage embed PNG --config CONFIG --slot main|side --resources DIR [--split FRACTION]
               EmbedImage paint emblem|ornament OUT.png
          --split FRACTION   share of the base64 text that goes, encrypted, into the config (0 < F < 1; default 0.4)
        """;

    /// <summary>
    /// Order matters: Embed requires the first three, so an optional name belongs after them.
    /// </summary>
    private static readonly string[] EmbedOptions = ["--config", "--slot", "--resources", "--split"];

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        // Handed to Paint and Embed as a delegate, so their argument errors also print the usage
        // and return 2.
        int Bad(string why)
        {
            error.WriteLine($"EmbedImage: {why}");
            error.WriteLine(Usage);
            return 2;
        }
        // The "or" belongs to the pattern, so the count test covers both spellings; help followed
        // by more arguments is an unknown command.
        if (args.Count == 1 && args[0] is "--help" or "-h")
        {
            output.WriteLine(Usage);
            return 0;
        }
        if (args.Count == 0)
            return Bad("no command");
        try
        {
            return args[0] switch
            {
                "paint" => Paint(args, output, Bad),
                "embed" => Embed(args, output, error, Bad),
                _ => Bad($"unknown command {args[0]}"),
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException
            or FormatException or CryptographicException or ArgumentException)
        {
            error.WriteLine($"EmbedImage: {e.Message}");
            return 1;
        }
    }

    private static int Paint(IReadOnlyList<string> args, TextWriter output, Func<string, int> bad)
    {
        if (args.Count != 3)
            return bad("paint takes a picture name and an output file");
        var canvas = args[1] switch
        {
            "emblem" => Pictures.Emblem(),
            "ornament" => Pictures.Ornament(),
            _ => null,
        };
        if (canvas is null)
            return bad($"unknown picture {args[1]} (emblem or ornament)");
        File.WriteAllBytes(args[2], Png.Encode(canvas.Width, canvas.Height, canvas.Pixels));
        output.WriteLine($"wrote {args[2]} ({canvas.Width}x{canvas.Height})");
        return 0;
    }

    private static int Embed(IReadOnlyList<string> args, TextWriter output, TextWriter error, Func<string, int> bad)
    {
        if (args.Count < 2 || args[1].StartsWith("--", StringComparison.Ordinal))
            return bad("embed needs a PNG file first");
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        // Each pass takes a name and, through ++i, its value: with --slot at 2 and main at 3, the
        // next name is read at 4. A value that starts with -- counts as missing.
        for (var i = 2; i < args.Count; i++)
        {
            var name = args[i];
            if (Array.IndexOf(EmbedOptions, name) < 0)
                return bad($"unknown option {name}");
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                return bad($"{name} needs a value");
            if (!options.TryAdd(name, args[++i]))
                return bad($"{name} is given twice");
        }
        foreach (var required in EmbedOptions[..3])
        {
            if (!options.ContainsKey(required))
                return bad($"{required} is required");
        }
        var slot = options["--slot"];
        if (slot is not ("main" or "side"))
            return bad($"--slot must be main or side, not {slot}");
        var split = 0.4;
        // Without the option the test stops at TryGetValue and 0.4 stays. The range is written as
        // a negated "inside" test so that NaN, which parses but fails every comparison, is refused
        // too.
        if (options.TryGetValue("--split", out var splitText)
            && (!double.TryParse(splitText, NumberStyles.Float, CultureInfo.InvariantCulture, out split) || !(split > 0 && split < 1)))
            return bad($"--split must be a number between 0 and 1, not {splitText}");

        var pngPath = args[1];
        var png = File.ReadAllBytes(pngPath);
        // Besides a PNG that decodes, data starting with the JPEG marker FF D8 is accepted on
        // those two bytes alone.
        if (!Png.TryDecode(png, out _, out _, out _) && !(png.Length > 3 && png[0] == 0xFF && png[1] == 0xD8))
        {
            error.WriteLine($"EmbedImage: {pngPath} is not an image this tool can check");
            return 1;
        }
        var configPath = options["--config"];
        var resources = options["--resources"];
        if (!Directory.Exists(resources))
        {
            error.WriteLine($"EmbedImage: {resources} is not a folder");
            return 1;
        }
        var root = JsonNode.Parse(File.ReadAllText(configPath));
        // source is a node inside root, so setting a value on it changes what is later written
        // from root.
        if (root?["presentation"]?["effect"]?[slot] is not JsonObject source)
        {
            error.WriteLine($"EmbedImage: {configPath} has no presentation.effect.{slot}");
            return 1;
        }
        var key = Field(source, "keyText");
        var iv = Field(source, "ivText");
        var resource = Field(source, "resource");
        // The name goes into Path.Combine, where a rooted path would replace the resources folder
        // altogether.
        if (!AppConfig.IsPlainFileName(resource))
        {
            error.WriteLine($"EmbedImage: presentation.effect.{slot}.resource must be a plain file name");
            return 1;
        }

        var text = Convert.ToBase64String(png);
        // A 100-byte image gives 136 characters; 136 * 0.4 = 54.4, so the head takes 54 and the
        // tail 82. The clamp leaves at least one character on each side when the share is tiny or
        // close to 1.
        var cut = Math.Clamp((int)(text.Length * split), 1, text.Length - 1);
        source["encryptedHead"] = AesText.EncryptText(text[..cut], key, iv);
        // The tail goes first: if it cannot be written, the exception leaves the config file
        // untouched.
        File.WriteAllText(Path.Combine(resources, resource), text[cut..]);
        AtomicFile.Write(configPath, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");

        // Check the round trip the game will make.
        var back = AesText.DecryptText(source["encryptedHead"]!.GetValue<string>(), key, iv) + File.ReadAllText(Path.Combine(resources, resource));
        // The head compared here comes from the node in memory, the tail from disk. Both files are
        // already written by now, and a mismatch does not restore them.
        if (back != text)
        {
            error.WriteLine("EmbedImage: round trip failed");
            return 1;
        }
        output.WriteLine($"{slot}: {png.Length} bytes, head {cut} chars encrypted into {configPath}, tail {text.Length - cut} chars in {resource}");
        return 0;
    }

    /// <summary>
    /// A missing, null or non-text value throws InvalidOperationException, which Run reports as one
    /// line with exit code 1.
    /// </summary>
    private static string Field(JsonObject source, string name)
        => source[name] is JsonValue v && v.TryGetValue<string>(out var s) ? s : throw new InvalidOperationException($"the effect slot has no text {name}");
}
