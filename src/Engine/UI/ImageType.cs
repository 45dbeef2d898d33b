/*
 * Names two image modes; Simple is 0, an unset field's value.
 */
namespace Engine.UI;

public enum ImageType { Simple, Filled }
