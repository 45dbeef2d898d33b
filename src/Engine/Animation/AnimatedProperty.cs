namespace Engine.Animation;

/// <summary>What a clip's curve drives on the object it names.</summary>
public enum AnimatedProperty
{
    AnchoredX,
    AnchoredY,
    ScaleX,
    ScaleY,
    /// <summary>Both scale axes together.</summary>
    Scale,
    Rotation,
    /// <summary>Alpha of the object's graphic.</summary>
    Alpha,
    /// <summary>Shown while the value is at least 0.5.</summary>
    Active,
    FillAmount,
}
