namespace TreeMenuSpace
{
    /// <summary>The built-in paths of the tree menu's pictures, painted by the content build.</summary>
    public static class TreeMenuPictures
    {
        public const string Folder = "Tools/Tree/";

        /// <summary>The open/close arrow of a row, pointing down (open) as drawn.</summary>
        public const string Arrow = Folder + "Arrow";
    }
}
