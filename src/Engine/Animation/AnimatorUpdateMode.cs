/*
 * Selects whether Animator.Update advances by scaled or unscaled frame time.
 */
namespace Engine;

public enum AnimatorUpdateMode { Normal, UnscaledTime }
