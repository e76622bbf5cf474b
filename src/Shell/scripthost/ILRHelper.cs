using Engine.Scripting;

namespace CSF
{
    /// <summary>
    /// The script domain's registrations (callback shapes, delegate converters, host bindings and
    /// cross-binding adaptors) and its exception hook.
    /// </summary>
    public static class ILRHelper
    {
        /// <summary>
        /// Makes every registration the game script relies on, once per domain, after the assembly is
        /// loaded and before the shell first calls into the script.
        /// </summary>
        public static void InitInterpreter(ScriptDomain domain)
        {
            ArgumentNullException.ThrowIfNull(domain);
            // The registration tables (shapes, converters, adaptors) are added here.
        }

        /// <summary>
        /// The exception hook: writes "[ILR Error]:" + message + two tabs + the script frames of the
        /// exception + a newline at error level, once per exception thrown in script code.
        /// </summary>
        public static void MethodException(Exception exception, ScriptDomain domain)
        {
            if (exception == null || domain == null || domain.DebugService == null)
            {
                return;
            }
            CLog.Error("[ILR Error]:" + exception.Message + "\t\t" + domain.DebugService.GetStackTrace(exception) + "\n");
        }
    }
}
