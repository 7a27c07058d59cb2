namespace MirnBasic.Common;

/// <summary>The (main, sub) id a message class declares for itself; its wire id is main × 10000 + sub.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false, AllowMultiple = false)]
public sealed class MessageIDAttribute : Attribute
{
    public MessageIDAttribute(uint main, uint sub)
    {
        this.main = main;
        this.sub = sub;
    }

    public readonly uint main;

    public readonly uint sub;
}
