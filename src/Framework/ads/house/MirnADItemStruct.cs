using Tavo.Engine.Assets;

namespace MirnBasic.AD.MirnAD;

/// <summary>One house advert on the client side, with its downloaded image.</summary>
public class MirnADItemStruct
{
    /// <summary>The advert as the service sent it.</summary>
    public GameAdvertInfo m_info;

    /// <summary>The image, shared by every advert with the same image address; null until downloaded.</summary>
    public Texture? texture;

    /// <summary>Wraps <paramref name="info"/>; null gives an empty advert.</summary>
    public MirnADItemStruct(GameAdvertInfo info)
    {
        m_info = info ?? new GameAdvertInfo();
    }

    /// <summary>The screen position (<see cref="GameAdvertInfo.ClientType"/>).</summary>
    public int Pos => m_info.ClientType;

    /// <summary>Address of the image; empty when the service sent none.</summary>
    public string ImgUrl => m_info.ImgUrl ?? string.Empty;

    /// <summary>Address the advert leads to; empty when the service sent none.</summary>
    public string LinkUrl => m_info.LinkUrl ?? string.Empty;

    /// <summary>The image is downloaded and alive.</summary>
    public bool HasTexture => texture is not null && texture.IsAlive;
}
