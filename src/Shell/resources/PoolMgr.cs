using System.Numerics;
using Engine.Logging;
using Engine.Objects;

namespace CSF
{
    /// <summary>
    /// Named pools of scene objects parked under "__PoolRoot__", and typed pools of plain objects keyed by
    /// the element type's simple name. For the game script; the shell itself does not use it.
    /// </summary>
    public sealed class PoolMgr : BaseMgr<PoolMgr>
    {
        public const string PoolRootName = "__PoolRoot__";

        private Transform m_PoolRootObject;
        private readonly Dictionary<string, object> m_ObjectPools = new();
        private readonly Dictionary<string, SceneObjectPool> m_SceneObjectPools = new();

        /// <summary>The parking root under the manager's object, created on first use.</summary>
        public Transform PoolRootObject
        {
            get
            {
                if (m_PoolRootObject.IsAlive())
                {
                    return m_PoolRootObject;
                }
                var go = new SceneObject(PoolRootName);
                go.Transform.SetParent(Transform);
                go.Transform.LocalScale = Vector3.One;
                go.Transform.LocalPosition = Vector3.Zero;
                m_PoolRootObject = go.Transform;
                return m_PoolRootObject;
            }
        }

        /// <summary>Creates a pool of <paramref name="initSize"/> copies of <paramref name="template"/>, replacing a pool of that name.</summary>
        public SceneObjectPool CreatePool(string poolName, int initSize, int maxSize, SceneObject template)
        {
            var pool = new SceneObjectPool(poolName, template, initSize, maxSize, PoolRootObject);
            m_SceneObjectPools[poolName] = pool;
            return pool;
        }

        public SceneObjectPool GetPool(string poolName) =>
            poolName != null && m_SceneObjectPools.TryGetValue(poolName, out SceneObjectPool pool) ? pool : null;

        /// <summary>An active copy from the named pool; null (logged) when there is no such pool or no copy left.</summary>
        public SceneObject Get(string poolName)
        {
            SceneObjectPool pool = GetPool(poolName);
            if (pool == null)
            {
                Log.Error("Invalid pool name specified: " + poolName);
                return null;
            }
            SceneObject result = pool.NextAvailableObject();
            if (result == null)
            {
                Log.Warning("No object available in pool. Consider setting fixedSize to false.: " + poolName);
            }
            return result;
        }

        public void Release(string poolName, SceneObject go)
        {
            SceneObjectPool pool = GetPool(poolName);
            if (pool != null)
            {
                pool.ReturnObjectToPool(poolName, go);
            }
            else
            {
                Log.Warning("No pool available with name: " + poolName);
            }
        }

        /// <summary>Creates the pool of T, replacing any pool stored under T's simple name.</summary>
        public ObjectPool<T> CreatePool<T>(Action<T> actionOnGet, Action<T> actionOnRelease)
        {
            var pool = new ObjectPool<T>(actionOnGet, actionOnRelease);
            m_ObjectPools[typeof(T).Name] = pool;
            return pool;
        }

        /// <summary>The pool of T; null when there is none, or when T's simple name holds a pool of another type.</summary>
        public ObjectPool<T> GetPool<T>() =>
            m_ObjectPools.TryGetValue(typeof(T).Name, out object pool) ? pool as ObjectPool<T> : null;

        public T Get<T>()
        {
            ObjectPool<T> pool = GetPool<T>();
            return pool != null ? pool.Get() : default;
        }

        public void Release<T>(T obj) => GetPool<T>()?.Release(obj);
    }
}
