namespace Quarn.Menus;

/// <summary>The surface a reflection lies on.</summary>
public enum ReflectionLook
{
    /// <summary>A dark plate (the teal dialogs): the scene shows as it is.</summary>
    Dark = 0,

    /// <summary>A light plate (the ivory cards): only the bright parts of the scene glint.</summary>
    Light = 1,
}
