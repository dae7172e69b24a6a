namespace Vitrine.Engine;

/// <summary>
/// Marks a non-public field or property as a setting a scene file may give (public fields and public
/// settable properties are settings already).
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SettingAttribute : Attribute { }

/// <summary>Keeps a public member out of scene files and template copies.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotSettingAttribute : Attribute { }
