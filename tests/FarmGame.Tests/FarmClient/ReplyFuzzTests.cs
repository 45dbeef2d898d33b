/*
 * Gathers good replies from the server, lets ReplyMutator break them, and feeds the results to
 * randomly chosen client operations. FuzzTransport sits around the game's transport: with Fuzzing
 * off it forwards and stores templates, with it on it answers farm requests itself, so templates
 * must be gathered first. After each operation the test waits for it to settle, then searches the
 * log for escaped exceptions and the client's records for empty entries. The last part goes back
 * to the server and compares its data with the screen.
 */
using System.Text;
using Engine.Core;
using Engine.Web;
using FarmGame.Farm;
using FarmGame.FarmClient;
using FarmGame.Tests.Shell;
using Random = System.Random;

namespace FarmGame.Tests.FarmClient;

/// <summary>
/// The whole game, logged in against the reference server, fed thousands of broken replies on every farm path
/// through every handler: no exception reaches the engine's frame guard, frames go on, and once good replies come
/// again the records and the screens are the server's.
/// </summary>
[Trait("Category", "Slow")]
public sealed class ReplyFuzzTests : IDisposable
{
    /// <summary>Passes farm requests to the server (keeping each path's last good reply) or answers them broken.</summary>
    private sealed class FuzzTransport(IWebTransport inner, string farmBase, ReplyMutator mutator) : IWebTransport
    {
        /// <summary>
        /// Keyed by path without the query; reads and writes go through the lock on the mutator,
        /// since sends may overlap.
        /// </summary>
        public readonly Dictionary<string, string> Templates = new();
        public bool Fuzzing;
        /// <summary>
        /// Counted so that the test can prove at the end that broken replies were really handed
        /// out.
        /// </summary>
        public int Broken;

        public async Task<WebReply> SendAsync(WebMessage message, CancellationToken cancellation)
        {
            var farm = message.Url.StartsWith(farmBase, StringComparison.Ordinal);
            // For example the base address followed by "upgrade/check?udid=x" gives
            // "upgrade/check"; an address outside the farm gives null and is passed on.
            var path = farm ? message.Url[farmBase.Length..].Split('?')[0] : null;
            if (farm && Fuzzing)
            {
                (int status, byte[] body) next;
                // One lock covers both the templates and the mutator, because a broken reply is
                // drawn from the two together.
                lock (mutator)
                {
                    // mostly the path's own reply, sometimes another path's, so a handler also meets keys it does not know
                    var all = Templates.Values.ToList();
                    // A path with no template of its own borrows one, and a known path does so
                    // when the draw from three gives 0. There must be at least one template to
                    // pick from.
                    if (!Templates.TryGetValue(path, out var template) || mutator.NextIndex(3) == 0) template = all[mutator.NextIndex(all.Count)];
                    next = mutator.Next(template);
                }
                Interlocked.Increment(ref Broken);
                return new WebReply(next.status, next.body, null);
            }
            var reply = await inner.SendAsync(message, cancellation);
            // A reply without a body leaves the path's earlier template in place.
            if (farm && reply.Body != null)
                lock (mutator) Templates[path] = Encoding.UTF8.GetString(reply.Body);
            return reply;
        }
    }

    private readonly GameHost game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The name is used in failure messages, and run gets the test's random source. The upper bound
    /// of Next is exclusive, so r.Next(1, 10) gives plots 1 to 9 and r.Next(0, 4) gives 0 to 3.
    /// </summary>
    private static readonly (string name, Action<WebTest, Random> run)[] Operations =
    {
        ("auto login", (c, _) => c.LoginAutoPost()),
        ("wechat login", (c, _) => c.LoginWeChatPost("fuzz-code")),
        ("guest login", (c, _) => c.LoginPost()),
        ("configs", (c, _) => c.ConfigPost()),
        ("upgrade check", (c, _) => c.ForceUpgrade(null)),
        ("security report", (c, _) => c.AliCloudPost(null)),
        ("advertising ids", (c, _) => c.IdfaPost()),
        ("land info", (c, _) => c.LandInfoPost()),
        ("unlock", (c, r) => c.UnlockLandPost(r.Next(1, 10), "", "", 0)),
        ("harvest", (c, r) => c.HarvestLandPost(r.Next(1, 10), "8", "945777", 0.01f, null)),
        ("manure", (c, _) => c.ManureLandPost("8", "945777", 0.01f, null)),
        ("water", (c, _) => c.WaterLandPost("8", "945777", 0.01f, null)),
        ("free water", (c, _) => c.WaterFreePost()),
        ("open red packet", (c, _) => c.RedCoinPost_Open("8", "945777", 0.01f, null)),
        ("clear red packet", (c, _) => c.RedCoinPost_Clear("8", "945777", 0.01f, null)),
        ("bubble", (c, _) => c.RedCoinPost_Bubble(null)),
        ("complete order", (c, _) => c.CompleteOrder(null)),
        ("spin", (c, _) => c.SpinOrder("8", "945777", 0.01f, null)),
        ("claim chips box", (c, _) => c.ClaimSavedMoney(null)),
        ("raffle", (c, _) => c.RaffleOnce(null)),
        ("raffle 20", (c, _) => c.Raffle20Times(null)),
        ("steal info", (c, _) => c.StealInfoPost(null)),
        ("steal reset", (c, _) => c.ChangeStealInfoPost("8", "945777", 0.01f, null)),
        ("steal", (c, r) => c.StealPlantPost(r.Next(1, 10), "8", "945777", 0.01f, null)),
        ("invite info", (c, _) => c.InviteInfoPost()),
        ("invite history", (c, _) => c.InviteRedeemHistoryPost()),
        ("invite redeem", (c, r) => c.InviteRedeemPost(r.Next(0, 4), null)),
    };

    /// <summary>Lines the engine's frame guard wrote: an exception that no handler ended.</summary>
    private List<string> Escaped() => game.Log.Where(l => l.Contains("\n   at ", StringComparison.Ordinal)).ToList();

    /// <summary>The path of a held record that is not whole (an empty entry in a list or map of records), or null.</summary>
    private static string BrokenRecord(WebTest client)
    {
        foreach (var field in typeof(WebTest).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
        {
            var type = field.FieldType;
            // Components are skipped because they are scene objects, and following their fields
            // would lead into the engine instead of reply data.
            if (type.IsClass && (type.Namespace ?? "").StartsWith("FarmGame", StringComparison.Ordinal) && !typeof(Component).IsAssignableFrom(type))
                if (BrokenPart(field.GetValue(client), field.Name, 0) is { } path) return path;
        }
        return null;
    }

    /// <summary>
    /// Walks a record by reflection and returns the path of the first empty entry. A field that is
    /// null counts as whole; only a null inside a collection is broken. With a null fourth plot the
    /// result is "land.lands[3] is empty".
    /// </summary>
    private static string BrokenPart(object value, string path, int depth)
    {
        // The depth limit ends the walk when records refer back to each other.
        if (value == null || depth > 16 || value is string || value.GetType().IsValueType) return null;
        if (value is System.Collections.IEnumerable items)
        {
            var i = 0;
            // Enumerating a map directly would give key and value pairs, which are never null, so
            // its values are walked instead. The index in the path is then a position, not a key.
            foreach (var item in value is System.Collections.IDictionary map ? map.Values : items)
            {
                if (item == null) return path + "[" + i + "] is empty";
                if (BrokenPart(item, path + "[" + i + "]", depth + 1) is { } inner) return inner;
                i++;
            }
            return null;
        }
        // Objects of types from outside the game are leaves; only the game's own records are
        // opened field by field.
        if (!(value.GetType().Namespace ?? "").StartsWith("FarmGame", StringComparison.Ordinal)) return null;
        foreach (var f in value.GetType().GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
            if (BrokenPart(f.GetValue(value), path + "." + f.Name, depth + 1) is { } inner) return inner;
        return null;
    }

    /// <summary>
    /// Waits until at least three frames have passed and no request is in flight, so that handlers
    /// and what they start have had their turn. The three frames also hold for an operation that
    /// sends nothing.
    /// </summary>
    private void Settle()
    {
        var until = Time.frameCount + 3;
        Assert.True(game.Host.RunUntil(() => Time.frameCount >= until && WebRequest.InFlight == 0, 10f, 10f));
    }

    [Fact]
    public void Thousands_of_broken_replies_end_only_their_own_handlers_and_good_replies_restore_the_game()
    {
        game.Boot();
        game.LoginWithWeChat();
        // Wraps the transport already in use, which keeps working as the inner one for good
        // replies and for addresses outside the farm.
        var transport = new FuzzTransport(WebRequest.Transport, game.Server.FarmBaseAddress, new ReplyMutator(15));
        WebRequest.Transport = transport;
        var rng = new Random(15);

        // good replies of every path first: they are what the broken ones are made from
        foreach (var (_, run) in Operations)
        {
            // An operation here may end the session, and the rest would then have nothing to work
            // with. Paths left without a template borrow one later.
            if (game.Client.isGameEnter != 1) break;
            run(game.Client, rng);
            Settle();
        }
        Assert.Empty(Escaped());

        transport.Fuzzing = true;
        var frames = Time.frameCount;
        for (var i = 0; i < 3000; i++)
        {
            // The seed is fixed, so the choice of operations repeats from run to run, and the name
            // and number in a message point to the step that failed.
            var (name, run) = Operations[rng.Next(Operations.Length)];
            run(game.Client, rng);
            Settle();
            var escaped = Escaped();
            Assert.True(escaped.Count == 0, "after " + name + " (#" + i + "): " + string.Join("\n\n", escaped.Take(2)));
            // Looked at after every step, so that the operation that brought in an empty entry is
            // the one named.
            var broken = BrokenRecord(game.Client);
            Assert.True(broken == null, "after " + name + " (#" + i + ") the client holds " + broken);
        }
        Assert.True(transport.Broken >= 3000);
        // Settle passes at least three frames for each of the 3000 operations, so fewer than 9000
        // would mean that frames had stopped.
        Assert.True(Time.frameCount > frames + 3 * 3000);

        // good replies again: a fresh login, the configuration and the plots are the server's
        transport.Fuzzing = false;
        // Cleared first, or the wait below could end on a value left from before the new login.
        game.Client.isNetSuccess = false;
        game.Client.LoginWeChatPost(game.WeChatCode);
        game.Expect(() => game.Client.isNetSuccess && WebRequest.InFlight == 0, "login after the broken replies");
        game.Client.LandInfoPost();
        Settle();
        Assert.Empty(Escaped());

        var land = game.Client.land;
        Assert.NotNull(land?.lands);
        var lc = LandController.instance;
        // A plot with a timestamp other than 0 counts as unlocked, and the growth code must reach
        // the same number as the server's list.
        Assert.Equal(land.lands.Count(l => l.timestamp != 0), lc.growth.unlocked);
        game.Host.Step(5);
        Assert.Empty(Escaped());
        // The coin bar shows the chips less the coins still growing, so 1000 chips with 250
        // growing would read 750.
        Assert.Equal(game.Client.balance.chips - lc.decreasedRedCoinAmount, int.Parse(FarmGame.Tests.UI.ScreensFixture.TextOf(GameObject.Find(FarmGame.Farm.FarmScreensHud.RootName), "TopBar/CoinBar/CoinNum")));
    }
}
