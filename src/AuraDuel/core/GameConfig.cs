/*
 * Holds the scene numbers, rewards, resource names and enums that the rest of the game shares.
 * Bootstrap registers its scene builders under the SceneIndex values, and GameManager compares a
 * loaded scene against them. Strings containing {0} are format patterns that need a name filled in
 * before use.
 */
namespace AuraDuel.Core
{
    public static class SceneIndex
    {
        public static int BootScene = 0;
        public static int EmptyScene = 1;
        public static int MainScene = 2;
        public static int Battle = 3;
    }

    public static class GameConfig
    {
        public const int MAX_VIEW_ADS_REWARD = 4;
        public const int SHOW_ADS_MATCH = 1;
        public const int WATCH_VIDEO_MONEY = 500;
        /// <summary>
        /// Paid for an easy versus fight only; the normal and hard amounts stand in
        /// GameManager.GetVersusReward.
        /// </summary>
        public const int VERSUS_REWARD = 500;
        public const string SOUND_FX_POOL = "INGAME_SOUND_POOL";
        public const string INGAME_SETTING = "INGAME_SETTING";
        public const string EFFECT_POOL_NAME = "{0}_INGAME_FX_POOL";
        public const string SKILL_PATH = "SKILL/{0}";
        public const string EFFECT_PATH = "EFFECTS/{0}";
        public const string SOUND_PATH = "SOUNDS/{0}";
        public const string MAP_PATH = "STAGE/{0}";
        public const string GHOST_FX_TEMPLATE = "GHOST_FX_ITEM";
        public const string NPC_TEMPLATE_PATH = "FIGHTERS/NPC";
        public const string PLAYER_TEMPLATE_PATH = "FIGHTERS/PLAYER";
        public const string FIGHTER_INFO_PATH = "FIGHTER_INFO/{0}";
        public const string FIND_WARRIOR_MSG = "YOU CAN'T UNLOCK THIS WARRIOR YET";
        public const string NOT_ENOUGH_MONEY = "YOU DON'T HAVE ENOUGHT MONEY";
    }

    public enum GAME_MODE { TOURNAMENT = 0, VERSUS = 1, MISSION = 2, TRANING = 3, SURVIVAL = 4 }
    /// <summary>
    /// Saved in the preferences as a number, so renumbering changes what an existing save means.
    /// EASY and HARD are also passed as the bounds when it is read back.
    /// </summary>
    public enum GAME_DIFFICULT { EASY = 0, NORMAL = 1, HARD = 2 }
    public enum TEAM { BLUE = 0, RED = 1 }
    public enum DIRECTION { LEFT = 0, RIGHT = 1, UP = 2, DOWN = 3, FORWARD = 4, BACK = 5, BACK_ROOT = 6, FORWARD_ROOT = 7 }
    public enum LOAD_DIRECTION { FIGHT_TO_MENU = 0, FIGHT_RELOAD = 1, MENU_TO_FIGHT = 2, BOOT_TO_MENU = 3 }
    public enum CAMARE_TYPE { PERSPECTIVE = 0, ORTHOGRAPHIC = 1 }
}
