using Zentara.Engine.UI;

namespace Zentara.App.Shell;

public static partial class Helper
{
    private static readonly Sprite ChipRed = Sprite.FromTexture(ChipRedSprite, null);
    private static readonly Sprite ChipGrey = Sprite.FromTexture(ChipGreySprite, null);

    /// <summary>
    /// The chip resource of a casino's number of running games: "ChipRed" when it runs any,
    /// else "ChipGrey". The chips are drawn by the rows (no picture), so the sprite is a named one.
    /// </summary>
    public static Sprite GetChips(int number) => number > 0 ? ChipRed : ChipGrey;
}
