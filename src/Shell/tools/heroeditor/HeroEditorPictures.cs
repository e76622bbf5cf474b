namespace HeroModelEditor
{
    /// <summary>The built-in paths of the hero editor's pictures, painted by the content build.</summary>
    public static class HeroEditorPictures
    {
        public const string Folder = "Tools/Heroes/";

        /// <summary>The 540 x 960 battlefield behind the heroes.</summary>
        public const string Battlefield = Folder + "Battlefield";

        /// <summary>The 160 x 60 shadow marking each place of the battle layout.</summary>
        public const string Place = Folder + "Place";
    }
}
