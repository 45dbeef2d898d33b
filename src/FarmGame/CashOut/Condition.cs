/*
 * Groups a Desc with two sets of SingleTask, each looked up by string key.
 */
using FarmGame.FarmClient;

namespace FarmGame.CashOut;

/// <summary>Conditions for withdrawing.</summary>
public class Condition
{
    public Desc desc;
    public Dictionary<string, SingleTask> first_day;
    public Dictionary<string, SingleTask> custom;
}
