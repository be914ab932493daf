// Generated from the game's audio list: one path constant and one accessor per entry. Regenerate rather than edit
// by hand; a test keeps the names in step with the paths and every path registered.
using Zamo;

namespace Generated;

/// <summary>The game's audio clip paths as accessors on <see cref="R.Audios"/>.</summary>
public static class RAudiosExtension
{
    public const string Path_Music_bgm_1 = "Audio/Music/bgm_1";
    public const string Path_Music_bgm_2 = "Audio/Music/bgm_2";
    public const string Path_Music_bgm_3 = "Audio/Music/bgm_3";
    public const string Path_Sound_UI_ui_common_click = "Audio/Sound/UI/ui_common_click";
    public const string Path_Sound_get_weapon = "Audio/Sound/get_weapon";
    public const string Path_Sound_get_attribute = "Audio/Sound/get_attribute";
    public const string Path_Sound_open_chest = "Audio/Sound/open_chest";
    public const string Path_Sound_attack_axe = "Audio/Sound/attack_axe";
    public const string Path_Sound_attack_knife = "Audio/Sound/attack_knife";
    public const string Path_Sound_attack_hammer = "Audio/Sound/attack_hammer";
    public const string Path_Sound_hero_devour = "Audio/Sound/hero_devour";
    public const string Path_Sound_hero_heal = "Audio/Sound/hero_heal";
    public const string Path_Sound_hero_respawn = "Audio/Sound/hero_respawn";

    extension(R.AudiosImpl set)
    {
        public string Music_bgm_1 => Path_Music_bgm_1;

        public string Music_bgm_2 => Path_Music_bgm_2;

        public string Music_bgm_3 => Path_Music_bgm_3;

        public string Sound_UI_ui_common_click => Path_Sound_UI_ui_common_click;

        public string Sound_get_weapon => Path_Sound_get_weapon;

        public string Sound_get_attribute => Path_Sound_get_attribute;

        public string Sound_open_chest => Path_Sound_open_chest;

        public string Sound_attack_axe => Path_Sound_attack_axe;

        public string Sound_attack_knife => Path_Sound_attack_knife;

        public string Sound_attack_hammer => Path_Sound_attack_hammer;

        public string Sound_hero_devour => Path_Sound_hero_devour;

        public string Sound_hero_heal => Path_Sound_hero_heal;

        public string Sound_hero_respawn => Path_Sound_hero_respawn;
    }
}
