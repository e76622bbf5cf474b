namespace CSF
{
    /// <summary>
    /// A component that shows a localised text and can look it up again; <see cref="UIMgr.RefreshLang"/>
    /// calls <see cref="Refresh"/> on every active one under the UI canvas when the language changes.
    /// </summary>
    public interface IRefreshLang
    {
        /// <summary>Looks the text up again in the current language and shows it.</summary>
        void Refresh();
    }
}
