using System.Text.Json;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Content;

/// <summary>A component whose fields are set once every object of its file exists.</summary>
internal readonly record struct PendingFields(Component Component, JsonElement Node, string ObjectPath);
