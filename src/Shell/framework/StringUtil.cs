namespace CSF
{
    public static class StringUtil
    {
        /// <summary>
        /// The text before the occurrence number <paramref name="index"/> (counted from 0) of
        /// <paramref name="c"/>; before the last occurrence when there are fewer; the whole text when
        /// the character does not occur or the index is negative.
        /// </summary>
        public static string SubstringIndexOf(string text, char c, int index)
        {
            if (index < 0 || string.IsNullOrEmpty(text))
            {
                return text;
            }
            int count = 0;
            int last = -1;
            for (int i = 0; i < text.Length; i++)
            {
                if (text[i] != c)
                {
                    continue;
                }
                if (count == index)
                {
                    return text.Substring(0, i);
                }
                last = i;
                count++;
            }
            return last < 0 ? text : text.Substring(0, last);
        }
    }
}
