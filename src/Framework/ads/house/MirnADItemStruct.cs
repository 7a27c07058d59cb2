using Tavo.Engine.Assets;

namespace MirnBasic.AD.MirnAD;

/// <summary>One house advert on the client side, with its downloaded image.</summary>
public class MirnADItemStruct
{
    public GameAdvertInfo m_info;

    /// <summary>The image, shared by every advert with the same image address; null until downloaded.</summary>
    public Texture? texture;

    public MirnADItemStruct(GameAdvertInfo info)
    {
        m_info = info ?? new GameAdvertInfo();
    }

    public int Pos => m_info.ClientType;

    public string ImgUrl => m_info.ImgUrl ?? string.Empty;

    public string LinkUrl => m_info.LinkUrl ?? string.Empty;

    /// <summary>The image is downloaded and alive.</summary>
    public bool HasTexture => texture is not null && texture.IsAlive;
}
