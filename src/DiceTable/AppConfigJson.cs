using System.Text.Json;
using System.Text.Json.Serialization;

namespace DiceTable;

/// <summary>The reader of the configuration, made at build time: no reflection on the way to the first frame.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    RespectNullableAnnotations = true,
    RespectRequiredConstructorParameters = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(AppConfig))]
internal sealed partial class AppConfigJson : JsonSerializerContext;
