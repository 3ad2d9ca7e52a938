namespace Hoistcraft.Engine.Rendering;

/// <summary>
/// A picture: a texture file under the assets folder, or a region of one. Region size 0 = the whole texture.
/// In files: <c>{"TexturePath": "textures/ui/coin.png"}</c>.
/// </summary>
[Serializable]
public sealed class Sprite
{
    /// <summary>Path of the image relative to the assets folder.</summary>
    public string TexturePath = "";
    /// <summary>Region in texture pixels, origin top-left; Width/Height 0 = whole texture.</summary>
    public float RegionX, RegionY, RegionWidth, RegionHeight;
    public string Name = "";
    /// <summary>Drawn from meshes instead of <see cref="TexturePath"/> when set (made at run time, never stored).</summary>
    [NonSerialized] public ModelPicture? Picture;

    public Sprite() { }
    public Sprite(string texturePath, string? name = null)
    {
        TexturePath = texturePath;
        Name = name ?? Path.GetFileNameWithoutExtension(texturePath);
    }

    public Sprite(ModelPicture picture, string name)
    {
        Picture = picture;
        Name = name;
    }

    public bool HasRegion => RegionWidth > 0 && RegionHeight > 0;

    public override string ToString() => Name.Length > 0 ? Name : TexturePath;
}
