namespace MirnBasic.Common;

/// <summary>A process-wide instance of a plain class, made on first access.</summary>
public abstract class Singletion<T> where T : Singletion<T>, new()
{
    protected static T? m_instance;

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
