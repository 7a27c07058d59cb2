using Tavo.Engine;

/// <summary>One item of a <see cref="ScrollViewControllr{Data}"/>: shows a record and reacts to selection.</summary>
public abstract class ScrollViewItem<T> : Behaviour
{
    public T? m_data;

    /// <summary>The item's position in the list.</summary>
    public int index;

    public bool isSelected { get; set; }

    /// <summary>Show this record.</summary>
    public abstract void UpdataThisRenderItem(T data);

    /// <summary>The page now in the middle is <paramref name="index"/>.</summary>
    public abstract void UpdataItemIndex(int index);

    public abstract void SelectedThisItem();

    public abstract void UnSelectedThisItem();
}
