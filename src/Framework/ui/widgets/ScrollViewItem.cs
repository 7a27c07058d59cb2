using Tavo.Engine;

/// <summary>One item of a <see cref="ScrollViewControllr{Data}"/>: shows a record and reacts to selection.</summary>
#pragma warning disable CA1050 // Global namespace: screens derive from the list widgets unqualified
public abstract class ScrollViewItem<T> : Behaviour
{
    /// <summary>A slot for the record the item shows; the carousel never sets it.</summary>
    public T? m_data;

    /// <summary>The item's position in the list.</summary>
    public int index;

    /// <summary>Whether the carousel marked this item selected.</summary>
    public bool isSelected { get; set; }

    /// <summary>Show this record.</summary>
    public abstract void UpdataThisRenderItem(T data);

    /// <summary>The page now in the middle is <paramref name="index"/>.</summary>
    public abstract void UpdataItemIndex(int index);

    /// <summary>The carousel selected this item.</summary>
    public abstract void SelectedThisItem();

    /// <summary>A snap selected another item while this one was selected.</summary>
    public abstract void UnSelectedThisItem();
}
