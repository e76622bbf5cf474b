using Engine.Objects;

namespace CSF
{
    /// <summary>
    /// Base of the long-lived managers: components on the persistent scene object "__Manager__".
    /// </summary>
    public abstract class BaseMgr<T> : Behaviour where T : BaseMgr<T>, new()
    {
        public const string ManagerObjectName = "__Manager__";

        /// <summary>
        /// The manager of type T on "__Manager__", creating the object (kept across scenes) and the
        /// component when they do not exist yet.
        /// </summary>
        public static T Create()
        {
            SceneObject holder = SceneObject.Find(ManagerObjectName);
            if (holder == null)
            {
                holder = new SceneObject(ManagerObjectName);
                holder.KeepAcrossScenes();
            }
            return holder.GetComponent<T>() ?? holder.AddComponent<T>();
        }

        /// <summary>Releases the manager's own resources; nothing in the base.</summary>
        public virtual void Dispose()
        {
        }
    }
}
