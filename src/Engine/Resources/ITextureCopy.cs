namespace Engine.Resources;

/// <summary>A renderer's copy of a texture that can give its pixels back.</summary>
public interface ITextureCopy
{
    /// <summary>The copy's pixels, rows from the top; none when the copy is gone.</summary>
    byte[]? ReadPixels();
}
