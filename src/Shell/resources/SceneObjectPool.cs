using Engine.Logging;
using Engine.Objects;

namespace CSF
{
    /// <summary>
    /// A pool of copies of one template, made at construction and parked inactive under a root; the copy
    /// parked last is handed out first. The pool never grows.
    /// </summary>
    public class SceneObjectPool
    {
        public int maxSize;
        public int poolSize;
        public string poolName;
        public Transform poolRoot;
        public SceneObject poolObjectTemplate;
        public Stack<SceneObject> availableObjStack;

        public SceneObjectPool(string poolName, SceneObject poolObjectTemplate, int initCount, int maxSize, Transform pool)
        {
            availableObjStack = new Stack<SceneObject>();
            this.poolName = poolName;
            this.poolObjectTemplate = poolObjectTemplate;
            poolSize = initCount;
            this.maxSize = maxSize;
            poolRoot = pool;
            for (int index = 0; index < initCount; index++)
            {
                AddObjectToPool(NewObjectInstance());
            }
        }

        /// <summary>The copy parked last, activated; null (with a warning) when none is parked.</summary>
        public SceneObject NextAvailableObject()
        {
            while (availableObjStack.Count > 0)
            {
                SceneObject po = availableObjStack.Pop();
                if (!po.IsAlive())
                {
                    // Destroyed by someone else while parked: it cannot be handed out.
                    continue;
                }
                po.SetActive(true);
                return po;
            }
            Log.Warning("No object available & cannot grow pool: " + poolName);
            return null;
        }

        /// <summary>Parks a copy again; only a release naming this pool is accepted.</summary>
        public void ReturnObjectToPool(string pool, SceneObject po)
        {
            if (string.Equals(poolName, pool, StringComparison.Ordinal))
            {
                if (!po.IsAlive())
                {
                    Log.Warning("Trying to release no object (null or destroyed) to pool " + poolName);
                    return;
                }
                if (availableObjStack.Contains(po))
                {
                    Log.Warning("Object " + po.Name + " is already parked in pool " + poolName);
                    return;
                }
                AddObjectToPool(po);
            }
            else
            {
                Log.Error(string.Format("Trying to add object to incorrect pool {0} ", poolName));
            }
        }

        private SceneObject NewObjectInstance() => EngineObject.Instantiate(poolObjectTemplate);

        private void AddObjectToPool(SceneObject go)
        {
            go.SetActive(false);
            availableObjStack.Push(go);
            go.Transform.SetParent(poolRoot, false);
        }
    }
}
