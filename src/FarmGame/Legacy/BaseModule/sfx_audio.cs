/*
 * SoundManager.PlaySfx casts these values to indexes into its sfx_clip array, so each number must
 * match its clip's position there; a value at or beyond the array's length plays nothing.
 */
namespace FarmGame.Legacy.BaseModule;

/// <summary>Indexes of the legacy sound module's effect clips.</summary>
public enum sfx_audio
{
    btn_click = 0,
    slots_hit = 1,
    slots_reward_chips = 2,
    slots_reward_bigwin = 3,
    slots_reward_epicwin = 4,
    spine_start = 5,
    spine_reward = 6,
    dice_get_key = 7,
    dice_move = 8,
    dice_anim = 9,
    dice_openbox = 10,
    blitz_upgrade = 11,
    blitz_reel_end = 12,
    blitz_reset_remain = 13,
    blitz_icon_anim = 14,
    blitz_icon_anim_final = 15,
    blitz_settlment = 16,
    dice_mapBox = 17,
    dice_boxReward = 18,
    dice_cardReward = 19,
    multi_slots = 20,
    add_slots_fly_anim = 21,
    slots_last_reel = 22,
}
