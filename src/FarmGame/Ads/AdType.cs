namespace FarmGame.Ads;

/// <summary>What a rewarded video pays for; the values are the ones the analytics and the server know.</summary>
public enum AdType
{
    UnlockLand = 10001,
    StealPlant = 10002,
    HarvestLand = 10003,
    ManureLand = 10004,
    WaterLand = 10005,
    RedCoin_Open = 10006,
    RedCoin_Clear = 10007,
    RedCoin_Bubble = 10008,
    ChangeSteal = 10009,
    LandOrderSpin = 10010,
    InterAD = 20001,
}
