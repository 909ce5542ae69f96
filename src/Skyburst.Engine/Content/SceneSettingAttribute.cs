namespace Skyburst.Engine.Content;

/// <summary>Marks a non-public field or property as a scene setting: content files may set it, like a public field.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class SceneSettingAttribute : Attribute
{
}
