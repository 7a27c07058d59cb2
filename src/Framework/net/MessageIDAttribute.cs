namespace MirnBasic.Common;

/// <summary>The (main, sub) id a message class declares for itself; its wire id is main × 10000 + sub.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false, AllowMultiple = false)]
public sealed class MessageIDAttribute : Attribute
{
    /// <summary>Declares the class's ids; a sendable message declares its own, as the attribute is not inherited.</summary>
    public MessageIDAttribute(uint main, uint sub)
    {
        this.main = main;
        this.sub = sub;
    }

    /// <summary>Main id: the wire id's part above <see cref="NetMgr.MAINNUM"/>.</summary>
    public readonly uint main;

    /// <summary>Sub id, added to main × <see cref="NetMgr.MAINNUM"/>.</summary>
    public readonly uint sub;
}
