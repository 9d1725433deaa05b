/*
 * Gathers the audio keys as compile-time strings so that callers need not repeat the literals.
 * Clip values start with "Audio/", while group values have no such prefix, which keeps the two
 * kinds from colliding. Nothing here ties a clip to its group, so adding a numbered constant does
 * not by itself add the clip to a list.
 */
namespace Townrush.Data;

public static partial class Constants
{
    /// <summary>Audio keys: clip keys are the clips' resource paths; group keys name lists of clip keys.</summary>
    public static class Audio
    {
        /// <summary>
        /// The value cannot be derived from the constant's name: this one ends in CoinSound, not
        /// CoinEarn.
        /// </summary>
        public const string COIN_EARN = "Audio/CoinSound";
        public const string DICE_GROUP = "AudioDice";
        public const string DICE_01 = "Audio/Dice01";
        public const string DICE_02 = "Audio/Dice02";
        public const string DICE_03 = "Audio/Dice03";
        public const string DICE_04 = "Audio/Dice04";
        public const string DICE_05 = "Audio/Dice05";
        public const string DICE_06 = "Audio/Dice06";
        public const string DICE_07 = "Audio/Dice07";
        public const string THROW = "Audio/Throw";
        public const string BACKGROUND_MUSIC_GROUP = "BackgroundMusic";
        public const string BACKGROUND_MUSIC_1 = "Audio/BGM01";
        public const string BACKGROUND_MUSIC_2 = "Audio/BGM02";
        public const string MENU_BACKGROUND_MUSIC_1 = "Audio/MenuBGM01";
        public const string GAME_OVER = "Audio/GameOver";
        public const string GAME_WIN = "Audio/GameWin";
        public const string ROOT_ABILITY = "Audio/RootAbility";
        public const string FIRE_ABILITY = "Audio/FireAbility";
        public const string WIND_ABILITY = "Audio/WindAbility";
        public const string SHOCKWAVE_ABILITY = "Audio/ShockwaveAbility";
        public const string SCORE_COUNT = "Audio/ScoreCount";
        public const string BUTTON_PRESSED = "Audio/ButtonPress";
        public const string CRATE_BREAK_GROUP = "CrateBreak";
        public const string CRATE_BREAK_01 = "Audio/CrateBreak01";
        public const string CRATE_BREAK_02 = "Audio/CrateBreak02";
        /// <summary>
        /// The group's value says DestroyDice while its clips' paths say DiceDestroy; keep both
        /// spellings.
        /// </summary>
        public const string DESTROY_DICE_GROUP = "DestroyDice";
        public const string DESTROY_DICE_01 = "Audio/DiceDestroy01";
        public const string DESTROY_DICE_02 = "Audio/DiceDestroy02";
        public const string BUMP_EFFECT_GROUP = "BumpGroup";
        /// <summary>
        /// These four file names start in lower case, unlike the other clips, which matters
        /// wherever paths are compared by case.
        /// </summary>
        public const string BUMP_EFFECT_01 = "Audio/bumper01";
        public const string BUMP_EFFECT_02 = "Audio/bumper02";
        public const string BUMP_EFFECT_03 = "Audio/bumper03";
        public const string BUMP_EFFECT_04 = "Audio/bumper04";
    }
}
