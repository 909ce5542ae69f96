using System.Text.Json;
using System.Text.Json.Serialization;

namespace Skyburst.Game.Platform;

/// <summary>The advertising file's reader made at build time (no reflection over the type at start-up).</summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip)]
[JsonSerializable(typeof(AdvertisingSettings))]
internal sealed partial class AdvertisingSettingsJson : JsonSerializerContext;
