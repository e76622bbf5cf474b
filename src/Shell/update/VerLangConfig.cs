namespace CSF
{
    /// <summary>One row of the update screen's text table: a key and its text in the five languages.</summary>
    [Serializable]
    public sealed class VerLangConfig
    {
        public string id;
        public string zh_cn;
        public string zh_tw;
        public string en;
        public string ja;
        public string ko;
    }
}
