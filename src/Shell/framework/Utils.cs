namespace CSF
{
    public static class Utils
    {
        /// <summary>
        /// Called on every object the bundle manager loads, so that shaders can be re-bound on
        /// platforms that need it. Our renderer needs nothing.
        /// </summary>
        public static void ResetShader(object obj)
        {
        }
    }
}
