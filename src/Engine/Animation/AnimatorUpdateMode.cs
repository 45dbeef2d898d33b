/*
 * Declares a two-value choice of animation clock, in which Normal is the default.
 */
namespace Engine.Animation;

public enum AnimatorUpdateMode { Normal, UnscaledTime }
