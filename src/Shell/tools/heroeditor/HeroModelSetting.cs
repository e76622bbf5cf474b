namespace HeroModelEditor
{
    /// <summary>One row of the hero model offset table: a model and one (x, y) position per layout slot.</summary>
    public class HeroModelSetting
    {
        /// <summary>The number of layout slots a row holds.</summary>
        public const int SlotCount = 3;

        /// <summary>The model name: the skeleton file name without extension.</summary>
        public string Model { get; set; }

        /// <summary>One (x, y) anchored position per slot: slot 0, slot 1, slot 2.</summary>
        public List<int[]> Pos { get; set; }

        /// <summary>The row of a model that was never moved: (0, -330), (0, -300), (0, -270).</summary>
        public static HeroModelSetting NewRow(string model) => new()
        {
            Model = model,
            Pos = new List<int[]> { new[] { 0, -330 }, new[] { 0, -300 }, new[] { 0, -270 } },
        };
    }
}
