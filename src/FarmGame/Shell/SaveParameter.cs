namespace FarmGame.Shell;

/// <summary>Keys of the save store; the stored key is the member's name.</summary>
public enum SaveParameter
{
    EliminateScore = 0,
    EliminateCapsules = 1,
    NoobGuide_Start = 2,
    NoobGuide_Harvest = 3,
    NoobGuide_Redeem = 4,
    NoobGuide_Order = 5,
    Eliminate_First = 6,
    LoginAuthorization = 7,
    IsAudioOn = 8,
    IsVibrationOn = 9,
}
