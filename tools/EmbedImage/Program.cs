using System.Text.Json.Nodes;
using DiceTable.Art;
using DiceTable.Engine;
using DiceTable.Presentation;

// Cuts a PNG into the two stored pieces of an embedded picture: the head of its base64 text, encrypted and written
// into the config file, and the tail, written as a text resource. Also paints the game's own pictures to PNG.
//
//   embed  PNG  --config CONFIG --slot main|side --resources DIR [--split FRACTION]
//   paint  emblem|ornament  OUT.png

if (args.Length >= 3 && args[0] == "paint")
{
    var canvas = args[1] switch
    {
        "emblem" => Pictures.Emblem(),
        "ornament" => Pictures.Ornament(),
        _ => throw new ArgumentException($"unknown picture {args[1]}"),
    };
    File.WriteAllBytes(args[2], Png.Encode(canvas.Width, canvas.Height, canvas.Pixels));
    Console.WriteLine($"wrote {args[2]} ({canvas.Width}x{canvas.Height})");
    return 0;
}

if (args.Length < 2 || args[0] != "embed")
{
    Console.Error.WriteLine("usage: embed PNG --config CONFIG --slot main|side --resources DIR [--split FRACTION]\n       paint emblem|ornament OUT.png");
    return 2;
}

string? Option(string name)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

var png = File.ReadAllBytes(args[1]);
if (!Png.TryDecode(png, out _, out _, out _) && !(png.Length > 3 && png[0] == 0xFF && png[1] == 0xD8))
{
    Console.Error.WriteLine($"{args[1]} is not an image this tool can check");
    return 1;
}
var configPath = Option("--config") ?? throw new ArgumentException("--config is required");
var slot = Option("--slot") ?? throw new ArgumentException("--slot is required");
var resources = Option("--resources") ?? throw new ArgumentException("--resources is required");
var split = double.Parse(Option("--split") ?? "0.4", System.Globalization.CultureInfo.InvariantCulture);

var root = JsonNode.Parse(File.ReadAllText(configPath))!;
var source = root["presentation"]!["effect"]![slot] ?? throw new ArgumentException($"no effect slot {slot}");
var key = source["keyText"]!.GetValue<string>();
var iv = source["ivText"]!.GetValue<string>();
var resource = source["resource"]!.GetValue<string>();

var text = Convert.ToBase64String(png);
var cut = Math.Clamp((int)(text.Length * split), 1, text.Length - 1);
source["encryptedHead"] = AesText.EncryptText(text[..cut], key, iv);
File.WriteAllText(Path.Combine(resources, resource), text[cut..]);
AtomicFile.Write(configPath, root.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }) + "\n");

// Check the round trip the game will make.
var back = AesText.DecryptText(source["encryptedHead"]!.GetValue<string>(), key, iv) + File.ReadAllText(Path.Combine(resources, resource));
if (back != text)
{
    Console.Error.WriteLine("round trip failed");
    return 1;
}
Console.WriteLine($"{slot}: {png.Length} bytes, head {cut} chars encrypted into {configPath}, tail {text.Length - cut} chars in {resource}");
return 0;
