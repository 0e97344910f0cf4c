using System.Reflection;
using CampusPlay.Desktop.Platform;
using Microsoft.Xna.Framework.Graphics;

namespace CampusPlay.Desktop.Rendering;

/// <summary>
/// Lets a texture's pixels go at once. MonoGame deletes a disposed texture only two presents later, so a
/// scene change would hold the last scene's pictures and the next one's side by side, and the trim between
/// scenes could give none of it back. Here the GL texture is deleted on the spot and MonoGame is left with
/// nothing to delete. Where MonoGame's inside differs (another version), the texture is disposed as usual.
/// </summary>
internal static unsafe class TextureRelease
{
    private static readonly FieldInfo? Name = GlName();

    private static delegate* unmanaged[Cdecl]<int, int*, void> _delete;
    private static bool _looked;

    /// <summary>Disposes <paramref name="texture"/>, its GL storage deleted now. Call on the thread of the GL context.</summary>
    public static void Now(Texture texture)
    {
        if (!texture.IsDisposed && Name?.GetValue(texture) is int name && name > 0 && Delete() is var delete && delete != null)
        {
            delete(1, &name);
            Name.SetValue(texture, -1); // MonoGame deletes only a positive name
        }
        texture.Dispose();
    }

    private static FieldInfo? GlName()
    {
        var field = typeof(Texture).GetField("glTexture", BindingFlags.NonPublic | BindingFlags.Instance);
        return field?.FieldType == typeof(int) ? field : null;
    }

    private static delegate* unmanaged[Cdecl]<int, int*, void> Delete()
    {
        if (_looked) return _delete;
        _looked = true;
        _delete = (delegate* unmanaged[Cdecl]<int, int*, void>)Sdl.GlFunction("glDeleteTextures\0"u8);
        return _delete;
    }
}
