namespace MirnBasic.Common;

/// <summary>A process-wide instance of a plain class, made on first access.</summary>
public abstract class Singletion<T> where T : Singletion<T>, new()
{
    /// <summary>The instance; null until <see cref="Instance"/> is first read.</summary>
#pragma warning disable CA2211 // Fixed protected field: subclasses may read or replace the instance.
    protected static T? m_instance;
#pragma warning restore CA2211

    /// <summary>The one <typeparamref name="T"/>, made with its parameterless constructor on first read and then given <see cref="Init"/>. Not locked: main thread.</summary>
    public static T Instance
    {
        get
        {
            if (m_instance is null)
            {
                m_instance = new T();
                m_instance.Init();
            }

            return m_instance;
        }
    }

    /// <summary>Runs once, right after the instance is made.</summary>
    protected virtual void Init()
    {
    }
}
