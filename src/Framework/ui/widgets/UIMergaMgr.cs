using Tavo.Engine;

/// <summary>
/// A merge board: items in slots are dragged onto each other; two of the same level merge into one of
/// the next level, different levels swap places. Subclasses build the board.
/// </summary>
#pragma warning disable CA1050 // Global namespace: screens derive from the merge board unqualified
public abstract class UIMergaMgr<DataType> : Behaviour
{
    private int _currentIndex;

    /// <summary>The highest level; items of this level do not merge.</summary>
    public int MaxIndex = 5;

    /// <summary>The data of each level.</summary>
    public DataType[]? mergeDatas;

    /// <summary>The slots, in board order.</summary>
    protected List<UIMergaItemBase<DataType>> mergaItems = new();

    /// <summary>The highest level reached on the board; a merge raises it, never lowers it.</summary>
    public virtual int CurrentIndex
    {
        get => _currentIndex;
        set => _currentIndex = value;
    }

    /// <summary>The slots, in board order, read-only.</summary>
    public IReadOnlyList<UIMergaItemBase<DataType>> MergaItems => mergaItems;

    /// <summary>Builds the board from the given level data; the subclass fills <see cref="mergaItems"/>.</summary>
    public abstract void InitMergaGrids(List<DataType> dataTypes);

    /// <summary>Swaps two slots of the board's list; indices outside it, or equal, change nothing.</summary>
    public void ExchangeIndexFromDataList(int index, int otherIndex)
    {
        if (index == otherIndex || index < 0 || otherIndex < 0 || index >= mergaItems.Count || otherIndex >= mergaItems.Count)
        {
            return;
        }

        (mergaItems[index], mergaItems[otherIndex]) = (mergaItems[otherIndex], mergaItems[index]);
    }
}
