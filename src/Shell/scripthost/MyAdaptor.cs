using System.Reflection;
using Engine.Scripting;

namespace CSF
{
    /// <summary>
    /// Base of adaptors that forward host interface calls to a script object by method index: the
    /// subclass lists its methods (<see cref="GetAdaptMethods"/>), <see cref="Invoke"/> resolves each one
    /// against the script object's type on first use and calls it.
    /// </summary>
    /// <remarks>The method list is built once per adaptor and its handles are cached there. Main thread only.</remarks>
    public abstract class MyAdaptor : ICrossBindingInstance
    {
        /// <summary>The script object the adaptor stands in for.</summary>
        protected object _instance;

        private AdaptHelper.AdaptMethod[] _methods;

        protected MyAdaptor(ScriptDomain domain, object instance)
        {
            AppDomain = domain ?? throw new ArgumentNullException(nameof(domain));
            _instance = instance ?? throw new ArgumentNullException(nameof(instance));
        }

        /// <summary>The script domain the script object lives in.</summary>
        public ScriptDomain AppDomain { get; set; }

        /// <summary>The script object the adaptor stands in for.</summary>
        public object ScriptInstance
        {
            get => _instance;
            set => _instance = value;
        }

        /// <summary>
        /// Calls the adapted method at <paramref name="index"/> of <see cref="GetAdaptMethods"/> on the script
        /// object with the arguments and returns its result (null for a method without one).
        /// </summary>
        /// <exception cref="MissingMethodException">The script object's class has no such method (see <see cref="AdaptHelper.GetMethod"/>).</exception>
        /// <exception cref="ArgumentOutOfRangeException"><paramref name="index"/> is not an index of the method list.</exception>
        public object Invoke(int index, params object[] args)
        {
            if (_methods == null || _methods.Length == 0)
            {
                _methods = GetAdaptMethods() ?? Array.Empty<AdaptHelper.AdaptMethod>();
            }
            if ((uint)index >= (uint)_methods.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(index), index, $"{GetType().FullName} adapts {_methods.Length} methods");
            }
            MethodInfo method = AdaptHelper.GetMethod(_instance.GetType(), _methods[index]);
            return AppDomain.Invoke(method, _instance, args ?? Array.Empty<object>());
        }

        /// <summary>The adapted methods of the subclass, in index order; a new list per call (each caches its handle).</summary>
        protected virtual AdaptHelper.AdaptMethod[] GetAdaptMethods() => Array.Empty<AdaptHelper.AdaptMethod>();

        public override string ToString() => AdaptHelper.TextForm(AppDomain, _instance);
    }
}
