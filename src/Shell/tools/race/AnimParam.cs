namespace TestAnim
{
    /// <summary>The names of the horse controller's parameters.</summary>
    public static class AnimParam
    {
        public const string State = "State";
        public const string Param = "Param";
        public const string IsWhip = "IsWhip";
        public const string IsTumble = "IsTumble";
    }
}
