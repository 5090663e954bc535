namespace Quenmoor.Platform.Rendering;

public enum MaterialShader
{
    /// <summary>Lit by the scene's light, ambient and fog; has every material property.</summary>
    Standard,
    /// <summary>Flat colour (and texture), no lighting; has no blend or depth-write properties.</summary>
    Unlit,
}
