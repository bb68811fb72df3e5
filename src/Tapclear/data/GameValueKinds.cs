using Tapclear.Assets;

namespace Tapclear.Data;

/// <summary>
/// The board's kinds that the data rows and the player data name too. The board's rule book
/// (<c>GameValue</c>) derives from this, so they read as <c>GameValue.TileColor</c> everywhere.
/// </summary>
public abstract class GameValueKinds
{
    public enum TileColor { None = -1, Blue = 0, Green = 1, Orange = 2, Purple = 3, Red = 4, Yellow = 5, Max = 6 }

    public enum TileType { None = -1, Normal = 0, Booster = 1, Special = 2 }

    public enum TileBoosterType { None = -1, Rocket = 0, Bomb = 1, Disco = 2, Max = 3 }

    public enum TileSpecialType
    {
        None = -1, Balloon = 0, Tumbo = 1, Bubble = 3, Box = 4, SeaAnemone = 5, Pumpkin = 7, Jelly = 8, Matroska = 10,
        Starfish = 11, FlindoChoco = 12, Cage = 13, Giantclam = 15, Pearl = 16, Pizza = 17, MetalBox = 18, Fugu = 19,
        BubbleGum = 20, Mole = 21, Halloween = 22, WaterGun = 24, SpringDoll = 25, Slime = 26, HermitCrab = 27,
        TurtleEgg = 28, MagicRabbit = 29, Cube = 30, PresentBox = 31, IceWall = 32, Wave = 33, CageMachine = 34,
        PresentBoxRocket = 35, PresentBoxBomb = 36, PresentBoxCandy = 37, RoseBeds = 38, Dynamite = 39, Jellyfish = 40,
        Lamp = 42, BeadCurtain = 43, Swirbet = 44, FlowerSeed = 45,
    }

    public enum GameEventGroupType { Mission = 1, LeftMove = 2 }

    /// <summary>Boosters chosen before a level or bought with a continue (the inventory index).</summary>
    public enum ConsumeBoosterItemType { None = -1, Rocket = 0, Bomb = 1, Disco = 2, Max = 3 }

    /// <summary>In-level items (the inventory index).</summary>
    public enum ConsumeIngameItemType { None = -1, Hammer = 0, IronBall = 1, Anchor = 2, Shuffle = 3, Max = 4 }
}
