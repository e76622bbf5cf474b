/*
 * Lets the host drive a script object that acts as an async state machine, by wrapping it in an
 * adaptor that forwards the two interface calls to script methods through the domain.
 * CreateInstance makes a new adaptor on each call. Each adaptor keeps its own method handles,
 * resolved against the runtime type of its script object, so a handle is not shared between script
 * classes.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine.Scripting;

namespace CSF
{
    /// <summary>Lets the script's asynchronous methods run: their state machines implement <see cref="IAsyncStateMachine"/>.</summary>
    [ILAdapter]
    public sealed class IAsyncStateMachineClassInheritanceAdaptor : CrossBindingAdaptor
    {
        public override Type BaseType => typeof(IAsyncStateMachine);

        public override Type AdaptorType => typeof(IAsyncStateMachineAdaptor);

        public override object CreateInstance(ScriptDomain domain, object scriptObject) => new IAsyncStateMachineAdaptor(domain, scriptObject);

        /// <summary>A script state machine seen as an <see cref="IAsyncStateMachine"/>; its two methods are looked up on first use.</summary>
        public sealed class IAsyncStateMachineAdaptor : IAsyncStateMachine, ICrossBindingInstance
        {
            private readonly object instance;
            private readonly ScriptDomain appDomain;
            /// <summary>
            /// Reused by each SetStateMachine call to save an allocation, so two such calls on one
            /// adaptor must not overlap.
            /// </summary>
            private readonly object[] param1 = new object[1];
            private MethodInfo mMoveNext;
            private MethodInfo mSetStateMachine;

            public IAsyncStateMachineAdaptor(ScriptDomain domain, object instance)
            {
                appDomain = domain ?? throw new ArgumentNullException(nameof(domain));
                this.instance = instance ?? throw new ArgumentNullException(nameof(instance));
            }

            public object ScriptInstance => instance;

            public ScriptDomain AppDomain => appDomain;

            /// <summary>Runs the script's "MoveNext" (0 parameters).</summary>
            public void MoveNext()
            {
                // A failed lookup throws before the assignment, so the field stays null and the
                // next call searches again.
                mMoveNext ??= appDomain.GetMethod(instance.GetType(), "MoveNext", 0)
                    ?? throw AdaptHelper.Missing(instance.GetType(), "MoveNext", 0);
                appDomain.Invoke(mMoveNext, instance, Array.Empty<object>());
            }

            /// <summary>Runs the script's "SetStateMachine" (found by name) with the builder's state machine.</summary>
            public void SetStateMachine(IAsyncStateMachine stateMachine)
            {
                mSetStateMachine ??= appDomain.GetMethod(instance.GetType(), "SetStateMachine")
                    ?? throw AdaptHelper.Missing(instance.GetType(), "SetStateMachine");
                param1[0] = stateMachine;
                try
                {
                    appDomain.Invoke(mSetStateMachine, instance, param1);
                }
                finally
                {
                    // Cleared even when the script throws, so that this adaptor does not keep the
                    // state machine alive through the array.
                    param1[0] = null;
                }
            }

            public override string ToString() => AdaptHelper.TextForm(appDomain, instance);
        }
    }
}
