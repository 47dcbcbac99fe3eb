namespace Engine.Content;

/// <summary>A non-public field that content files may set.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DesignerFieldAttribute : Attribute { }

/// <summary>A public member that content files must not set (runtime state).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotContentAttribute : Attribute { }
