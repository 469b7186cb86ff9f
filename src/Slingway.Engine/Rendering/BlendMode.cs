namespace Slingway.Engine.Rendering;

/// <summary>How a material's pixels combine with what is already drawn.</summary>
public enum BlendMode
{
    /// <summary>Replaces what is behind; drawn first, front to back.</summary>
    Opaque,
    /// <summary>Opaque, but pixels whose alpha is below "_CutOff" are dropped.</summary>
    Cutout,
    /// <summary>Alpha blended over what is behind; drawn after opaque geometry, back to front, without depth writes.</summary>
    Transparent,
    /// <summary>Added onto what is behind (glows, sparks); drawn with the transparent geometry.</summary>
    Additive,
}
