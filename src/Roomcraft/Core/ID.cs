namespace Roomcraft.Core;

/// <summary>
/// The entity kinds. Every entity sets one in its Init; release filters, hover tables and savers compare them.
/// The numbers are stored and compared across the game: never renumber. Two values break the runs on purpose
/// (<see cref="NEW_BORN_BABY_MOUTH"/> and <see cref="HAIRSPRAY"/>, the latter equal to <see cref="PALETTE"/>).
/// </summary>
public class ID
{
    // Room objects and surfaces.
    public const int GROUND = 1;
    public const int WALL = 2;
    public const int GROUNDSURFACE = 3;
    public const int SIMPLE = 4;
    public const int BED = 5;
    public const int CHAIR = 6;
    public const int DUSTBIN = 7;
    public const int DUSTBIN_TOP = 8;
    public const int OBSTRUCTWALL = 9;
    public const int PORTAL = 10;
    public const int BOUNCEAREA = 11;
    public const int OBSTRUCTAREA = 12;
    public const int GLASS = 13;
    public const int COUNTER_SURFACE = 14;
    public const int BOUNDARIES = 15;
    public const int BASKET = 16;
    public const int EATABLE = 17;
    public const int LIQUIDFILLER = 18;
    public const int OVEN = 19;
    public const int SIMPLE_PLATE = 20;
    public const int SLIDE = 21;
    public const int TRAMPOLINE = 22;
    public const int EMPTY = 23;
    public const int BUTTERFLY = 24;
    public const int STOVE = 25;
    public const int BOTTLE = 26;
    public const int WATER_PIPE = 27;
    public const int GROWABLEFIELD = 28;
    public const int GROWABLE = 29;
    public const int DRAWINGBOARD = 30;
    public const int CHALK = 31;
    public const int TOWEL = 32;
    public const int STACK = 33;
    public const int LADLE_STAND = 34;
    public const int STICKYOBJECT = 35;
    public const int STICKYBOARD = 36;
    public const int DRONE = 37;
    public const int TRASH = 38;
    public const int CHARACTER_SCAN_MACHINE = 39;
    public const int CHILDREN_SERIALIZER = 40;
    public const int TOYCAR = 41;
    public const int BODYWEAR_HANGER = 42;
    public const int TOWELHANGER = 43;
    public const int CAMERA = 44;
    public const int CLOCK = 45;
    public const int PLASTER = 46;
    public const int BANDAID = 47;
    public const int FLOATINGTUBE = 48;
    public const int HARVESTFIELD = 49;
    public const int SEED = 50;
    public const int SEEDPACKET = 51;
    public const int SHOVEL = 52;
    public const int WATERGUN = 53;
    public const int UTENSILS = 54;
    public const int HEADWEAR_HANGER = 55;
    public const int TARGET_PRACTICE = 56;
    public const int WATERTAP = 57;
    public const int SCULPTURE = 58;
    public const int GIFTBOX = 59;
    public const int GIFTPACKINGAREA = 60;
    public const int SANTA = 61;
    public const int OBJECTHOLD = 62;

    // Characters, their parts and wearables.
    public const int CHARACTER = 500;
    public const int CHARACTER_HAND = 501;
    public const int CHARACTER_MOUTH = 502;
    public const int CHARACTER_HAIR = 503;
    public const int BABY_CHARACTER = 504;
    public const int NEW_BORN_BABY_WEAR = 505;
    public const int NEW_BORN_BABY_CHARACTER = 506;

    /// <summary>1507, not 507: stored that way.</summary>
    public const int NEW_BORN_BABY_MOUTH = 1507;

    public const int EYE_WEAR = 508;
    public const int HEAD_WEAR = 509;
    public const int MASKWEAR = 510;
    public const int NECKWEAR = 511;
    public const int BODY_WEAR = 512;
    public const int FOOT_WEAR = 513;
    public const int BABY_PACIFIER = 514;
    public const int SIMPLE_PET_MOUTH = 515;

    // Palettes.
    public const int CHARACTER_PALETTE = 1001;
    public const int PALETTE = 1002;

    // Room creator.
    public const int CREATOR_PALETTE = 6100;
    public const int SKINNEDWALL = 6101;
    public const int SKINNEDFLOOR = 6102;
    public const int WALLPAPER = 6103;
    public const int FLOORPAPER = 6104;
    public const int COLORPAPER = 6105;

    // Tools (there is no 7014 to 7016).
    public const int SCISSOR = 7001;

    /// <summary>1002, the same value as <see cref="PALETTE"/>: stored that way.</summary>
    public const int HAIRSPRAY = 1002;

    public const int DUG = 7003;
    public const int HAIRDRYER = 7004;
    public const int HAIR_BRUSH = 7005;
    public const int KNIFE = 7006;
    public const int TOOTH_BRUSH = 7007;
    public const int GRASS = 7008;
    public const int SOAPBAR = 7009;
    public const int MAKEUP_BRUSH = 7010;
    public const int LIPSTICK = 7011;
    public const int PERFUME = 7012;
    public const int LIQUID_BOTTLE = 7013;
    public const int GRASSCUTTER = 7017;
    public const int MIC = 7018;
    public const int FIREEXTINGUISHER = 7019;
    public const int GUN = 7020;
    public const int WEAPON = 7021;
    public const int BROOM = 7022;
    public const int MIRROR = 7023;
    public const int OILSPRAY = 7024;

    // Expression palette. The expression palette itself uses PALETTE; ANIMATION_PALETTE is not used by any entity.
    public const int ANIMATION_PALETTE = 8001;
    public const int HOVER_ANIM = 8002;

    /// <summary>Eye wear, head wear and body wear: the items the trash keeps instead of letting them animate away.</summary>
    public static bool IsCharacterAsset(int id) => id is EYE_WEAR or HEAD_WEAR or BODY_WEAR;

    /// <summary>The merge kinds that the merge table pairs. Stored by number: never reorder.</summary>
    public enum MergeID
    {
        DEFAULT, BANANA, BREAD, BURGER, CAPSICUM, CHEESE, CORN, CHOCOCHIPS, EGG, FISH, MEAT, MILK, ICE, POTATO,
        RICE_GRAIN, STRAWBERRY, SOAP, TOMATO, GRAPES, SAUCE, ORANGE, APPLE, ONION, SHELL, SPECIALSHELL, BUN, PATTY,
        FRUIT, PLATE, GLASS, BALLOON, DINO1, DINO2, PLANT1, PLANT2, PLANT3, PET1, PET2, PET3, PET4, CARROT1, CARROT2,
        CARROT3, RADISH1, RADISH2, RADISH3, CastlePillow1, CastlePillow2, DAIMOND1, DAIMOND2, DINOEGG1, DINOEGG2,
        DINOEGG3, DINOEGG4, DINOEGG5, DINOEGG6, Wool1, Wool2, Wool3, Wool4, Wool5, Wool6, Needle, VEGETABLES, STEAK,
        CHICKEN, DOUGH, PINEAPPLE, SAUSAGE, PUMPKIN, NOODLES, PASTA, PANCAKE, PIE, WAFFLE, CHOCOLATE, TACO, NACHOS,
    }

    /// <summary>The kinds of hover tools and of the entities they react to; the values repeat kind numbers.</summary>
    public enum HoverID
    {
        Default = -1,
        Scissor = SCISSOR,
        CharacterHair = CHARACTER_HAIR,
        CharacterMouth = CHARACTER_MOUTH,
        CharacterBody = CHARACTER,
        Grass = GRASS,
        HairSpray = HAIRSPRAY,
        Shovel = SHOVEL,
        Dug = DUG,
        HairDryer = HAIRDRYER,
        HairBrush = HAIR_BRUSH,
        Knife = KNIFE,
        Eatable = EATABLE,
        ToothBrush = TOOTH_BRUSH,
        Soap = SOAPBAR,
        MakeUpBrush = MAKEUP_BRUSH,
        LipStick = LIPSTICK,
        Perfume = PERFUME,
        LiquidBottle = LIQUID_BOTTLE,
        GrassCutter = GRASSCUTTER,
        Mic = MIC,
        FireExtinguisher = FIREEXTINGUISHER,
        Gun = GUN,
        Weapon = WEAPON,
        TargetPractice = TARGET_PRACTICE,
        Broom = BROOM,
        Mirror = MIRROR,
        OilSpray = OILSPRAY,
        Plate = SIMPLE_PLATE,
        Utensils = UTENSILS,
        WaterTap = WATERTAP,
        Sculpture = SCULPTURE,
    }
}
