/*
 * Holds two separate classes named Data, told apart by namespace: one for the game's scene names,
 * timings, sorting orders and ad units, the other for the interface shell's names and saved flags.
 * Code that needs both has to alias one, as SoundManager does with ShellData.
 */
namespace Tovlabrin.Game.Shell
{
    /// <summary>The game's fixed names and numbers.</summary>
    public static class Data
    {
        public const string scene_start = "StartScene";
        public const string scene_home = "HomeScene";
        public const string scene_play_ground = "PlayGroundScene";
        public const string scene_farm = "FarmScene";
        public const string scene_battle = "BattleScene";

        public const string INVENTORY_DATA_PREFS_KEY = "inventoryData";

        public const int GameStartDelaySeconds = 5;
        public static readonly TimeSpan GameStartDelayTimeSpan = TimeSpan.FromSeconds(GameStartDelaySeconds);
        public const int TotalPlayGroundTimeInSeconds = 180;

        /// <summary>
        /// Popup backgrounds sort below the foreground, with 199 free between them.
        /// </summary>
        public static class SortingOrder
        {
            public const int PopupBackground = 198;
            public const int Foreground = 200;
        }

        /// <summary>The rewarded-ad units of the publisher's account; read from the "adUnits" settings.</summary>
        public static class AdsConstants
        {
            public static string DIG_LOOT_REWARD => Units.DigLootReward;
            public static string DOUBLE_REWARDS => Units.DoubleRewards;
            public static string TIMED_REWARD => Units.TimedReward;

            /// <summary>
            /// Looked up on each access instead of cached, so the ids follow whichever runtime is
            /// current.
            /// </summary>
            private static global::Tovlabrin.Game.Monetisation.AdUnitSettings Units => global::Tovlabrin.Game.Monetisation.AdUnitSettings.Of(global::Tovlabrin.Platform.Engine.Runtime.Current);
        }
    }
}

namespace Tovlabrin.Game.Shell.Ui
{
    /// <summary>The interface shell's own names and its preference flags.</summary>
    public static class Data
    {
        /// <summary>
        /// Joined directly to a sound's name, so the trailing slash matters: "bgm_title" becomes
        /// "_Sounds/bgm_title".
        /// </summary>
        public const string path_sound = "_Sounds/";
        public const string scene_title = "0_Title";
        public const string scene_home = "1_Home";
        public const string scene_play = "2_Play";

        /// <summary>
        /// These flags go to the preferences on each read and write. Renaming a key string would
        /// orphan the saved value and bring back the default.
        /// </summary>
        public static bool IsClearMap { get => BoolPrefs.GetBool("IsClearMap", false); set => BoolPrefs.SetBool("IsClearMap", value, false); }
        /// <summary>
        /// SoundManager checks this when asked to play a tune; setting it to false does not itself
        /// stop music already playing.
        /// </summary>
        public static bool IsBgm { get => BoolPrefs.GetBool("IsBgm", true); set => BoolPrefs.SetBool("IsBgm", value, false); }
        public static bool IsHelp { get => BoolPrefs.GetBool("IsHelp", true); set => BoolPrefs.SetBool("IsHelp", value, false); }
        public static bool IsLte { get => BoolPrefs.GetBool("IsLte", false); set => BoolPrefs.SetBool("IsLte", value, false); }
        public static bool IsMan { get => BoolPrefs.GetBool("IsMan", true); set => BoolPrefs.SetBool("IsMan", value, false); }
    }
}
