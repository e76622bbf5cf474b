using System.Reflection;
using Engine.Scripting;

namespace CSF
{
    /// <summary>Lets script classes implement <see cref="IDisposable"/> for host code (using blocks, pools, subscriptions).</summary>
    [ILAdapter]
    public sealed class IDisposableClassInheritanceAdaptor : CrossBindingAdaptor
    {
        public override Type BaseType => typeof(IDisposable);

        public override Type AdaptorType => typeof(IDisposableAdaptor);

        public override object CreateInstance(ScriptDomain domain, object scriptObject) => new IDisposableAdaptor(domain, scriptObject);

        /// <summary>A script object seen as an <see cref="IDisposable"/>; "Dispose" is looked up once, on the first call.</summary>
        public sealed class IDisposableAdaptor : IDisposable, ICrossBindingInstance
        {
            private readonly object instance;
            private readonly ScriptDomain appDomain;
            private readonly object[] param0 = Array.Empty<object>();
            private MethodInfo iDisposable;

            public IDisposableAdaptor(ScriptDomain domain, object instance)
            {
                appDomain = domain ?? throw new ArgumentNullException(nameof(domain));
                this.instance = instance ?? throw new ArgumentNullException(nameof(instance));
            }

            public object ScriptInstance => instance;

            public ScriptDomain AppDomain => appDomain;

            /// <summary>Runs the script's "Dispose" (found by name).</summary>
            public void Dispose()
            {
                iDisposable ??= appDomain.GetMethod(instance.GetType(), "Dispose")
                    ?? throw AdaptHelper.Missing(instance.GetType(), "Dispose");
                appDomain.Invoke(iDisposable, instance, param0);
            }

            public override string ToString() => AdaptHelper.TextForm(appDomain, instance);
        }
    }
}
