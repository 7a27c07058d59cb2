using Tavo.Engine;

namespace MirnBasic.Common;

/// <summary>
/// A process-wide behaviour: the active one in the scene if there is one, else one made on its own
/// scene object. A destroyed instance is looked up or made again on the next access.
/// </summary>
public abstract class CompSingletion<T> : Behaviour where T : CompSingletion<T>
{
    /// <summary>The kept instance: null until <see cref="Instance"/> first finds or makes one; may hold a destroyed one until the next access.</summary>
#pragma warning disable CA2211 // Fixed protected field: subclasses may read or replace the instance.
    protected static T? m_instance;
#pragma warning restore CA2211

    /// <summary>
    /// The live instance: the kept one, else the first active <typeparamref name="T"/> in the loaded scenes, else a new one
    /// on a scene object named after the type (whose <see cref="Init"/> runs). Needs a running engine.
    /// </summary>
    public static T Instance
    {
        get
        {
            if (m_instance is not null && m_instance.IsAlive)
            {
                return m_instance;
            }

            m_instance = SceneObject.FindObjectOfType<T>();
            if (m_instance is not null)
            {
                // Found in the scene: it was set up there, so no Init.
                return m_instance;
            }

            var host = new SceneObject(typeof(T).Name);
            m_instance = (T)host.AddComponent(typeof(T));
            m_instance.Init();
            return m_instance;
        }
    }

    /// <summary>Runs once on an instance this class made.</summary>
    public virtual void Init()
    {
    }
}
