namespace Engine.Core;

/// <summary>Marks a non-public field as part of the object's saved state, so a copy made by Instantiate carries it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeField : Attribute { }
