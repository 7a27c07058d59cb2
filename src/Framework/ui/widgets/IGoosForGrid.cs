using System.Numerics;

namespace MirnBasic.Common;

/// <summary>Goods held by a <see cref="GoodsGrid"/> cell: placed by it, told about clicks and drags, and deciding what a drop means.</summary>
public interface IGoosForGrid
{
    /// <summary>Place the goods at world point <paramref name="pos"/>: the cell's anchor, or the drag point during a drag.</summary>
    void SetPositionByGrid(Vector3 pos);

    /// <summary>The cell <paramref name="gg"/> now holds the goods.</summary>
    void SetGoodsGrid(GoodsGrid gg);

    /// <summary>The cell was clicked; <paramref name="draging"/> is true when the click came out of a drag the cell allows.</summary>
    void OnGridClick(bool draging);

    /// <summary>A drag of the goods begins from <paramref name="grid"/>.</summary>
    void OnBeginDrag(GoodsGrid grid);

    /// <summary>The goods were dropped: <paramref name="target"/> is the cell under the pointer, null when none; the goods decide what that means.</summary>
    void OnEndDrag(GoodsGrid self, GoodsGrid? target);
}
