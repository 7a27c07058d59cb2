using System.Numerics;

namespace MirnBasic.Common;

/// <summary>Goods held by a <see cref="GoodsGrid"/> cell: placed by it, told about clicks and drags, and deciding what a drop means.</summary>
public interface IGoosForGrid
{
    void SetPositionByGrid(Vector3 pos);

    void SetGoodsGrid(GoodsGrid gg);

    void OnGridClick(bool draging);

    void OnBeginDrag(GoodsGrid grid);

    void OnEndDrag(GoodsGrid self, GoodsGrid? target);
}
