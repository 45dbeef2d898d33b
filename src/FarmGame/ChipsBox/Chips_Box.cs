namespace FarmGame.ChipsBox;

/// <summary>Piggy bank and raffle state.</summary>
public class Chips_Box
{
    public int chance;
    public int chips;
    public int cache;
    public List<int> reward_queue;
    public int key;
    public List<List<int>> number_queue;
}
