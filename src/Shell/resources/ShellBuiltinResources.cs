using System.Runtime.CompilerServices;
using Engine.Assets;
using Engine.Data;

namespace CSF
{
    /// <summary>The built-in resources the shell provides from code, registered when the shell assembly loads.</summary>
    internal static class ShellBuiltinResources
    {
        public const string GrayMaterialPath = "Materials/UIGray";

        // Registered as the assembly loads, so the grey material is there for every user of the shell
        // (screens and tools that never create the bundle manager included).
#pragma warning disable CA2255
        [ModuleInitializer]
#pragma warning restore CA2255
        internal static void Register()
        {
            BuiltinResources.Register(GrayMaterialPath, () => new Material("UIGray", Material.GreyUiShader));
        }
    }
}
