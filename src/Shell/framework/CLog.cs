using System.Text;

namespace CSF
{
    /// <summary>
    /// The shell's logging entry. <see cref="Log"/> and <see cref="Warning"/> write only while
    /// <see cref="isShowLog"/> is on; <see cref="Error"/> and <see cref="Sys"/> always write.
    /// </summary>
    public static class CLog
    {
        public const string SysPrefix = "<color=#FF8000>[SYS:]";

        public static bool isShowLog = true;

        public static void SetIsShowLog(bool flag) => isShowLog = flag;

        public static void Log(params object[] values)
        {
            if (isShowLog)
            {
                Engine.Logging.Log.Info(ObjectsToString(Normalize(values), null));
            }
        }

        public static void Warning(params object[] values)
        {
            if (isShowLog)
            {
                Engine.Logging.Log.Warning(ObjectsToString(Normalize(values), null));
            }
        }

        public static void Error(params object[] values) =>
            Engine.Logging.Log.Error(ObjectsToString(Normalize(values), null));

        public static void Sys(params object[] values) =>
            Engine.Logging.Log.Info(SysPrefix + ObjectsToString(Normalize(values), null) + "</color>");

        /// <summary>The title (when given) followed by the values' texts, "null" for null, separated by ", ".</summary>
        public static string ObjectsToString(object[] values, string title)
        {
            var sb = new StringBuilder();
            if (title != null)
            {
                sb.Append(title);
            }
            if (values == null)
            {
                return sb.ToString();
            }
            for (int i = 0; i < values.Length; i++)
            {
                if (i > 0)
                {
                    sb.Append(", ");
                }
                sb.Append(values[i]?.ToString() ?? "null");
            }
            return sb.ToString();
        }

        // A lone null argument arrives as a null array: it is one null value.
        private static object[] Normalize(object[] values) => values ?? new object[] { null };
    }
}
