using Engine.Scripting;
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace CSF
{
    /// <summary>Lets script classes implement the protocol-buffers message interface <see cref="IMessage"/>.</summary>
    [ILAdapter]
    public sealed class Adapt_IMessage : CrossBindingAdaptor
    {
        public override Type BaseType => typeof(IMessage);

        public override Type AdaptorType => typeof(Adaptor);

        public override object CreateInstance(ScriptDomain domain, object scriptObject) => new Adaptor(domain, scriptObject);

        /// <summary>
        /// A script message seen as an <see cref="IMessage"/>: merging, writing and the size go to the script
        /// object's "MergeFrom" (1 parameter), "WriteTo" (1) and "CalculateSize" (0).
        /// </summary>
        public sealed class Adaptor : MyAdaptor, IMessage
        {
            public Adaptor(ScriptDomain domain, object instance) : base(domain, instance)
            {
            }

            /// <summary>The script message's own descriptor when it has one; script messages usually have none (null).</summary>
            public MessageDescriptor Descriptor => (_instance as IMessage)?.Descriptor;

            public void MergeFrom(CodedInputStream input) => Invoke(0, input);

            public void WriteTo(CodedOutputStream output) => Invoke(1, output);

            public int CalculateSize() => (int)Invoke(2);

            protected override AdaptHelper.AdaptMethod[] GetAdaptMethods() => new[]
            {
                new AdaptHelper.AdaptMethod("MergeFrom", 1),
                new AdaptHelper.AdaptMethod("WriteTo", 1),
                new AdaptHelper.AdaptMethod("CalculateSize", 0),
            };
        }
    }
}
