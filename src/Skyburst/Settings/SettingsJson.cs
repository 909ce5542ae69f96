using System.Text.Json;
using System.Text.Json.Serialization;

namespace Skyburst.Settings;

/// <summary>
/// The settings file's reader and writer made at build time: the first read at start-up then costs no reflection over
/// the settings types.
/// </summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true,
    ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(AppSettings))]
internal sealed partial class SettingsJson : JsonSerializerContext;
