namespace FarmGame.FarmClient;

/// <summary>Texts describing the withdrawal conditions.</summary>
public class Desc
{
    public string land_order_complete;
    public string ad;
    public string chips_box;
}
