namespace Engine.Core;

/// <summary>Marks a public field as runtime state that a copy made by Instantiate does not carry.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonSerializedField : Attribute { }
