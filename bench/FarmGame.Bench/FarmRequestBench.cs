/*
 * Measures two pieces of client work in isolation: building a signed field set as UTF-8 JSON, and
 * turning a parsed login record into typed objects. Setup prepares the settings, a headless host,
 * the client component and both inputs once, and the benchmarks reuse them on every call. Cleanup
 * disposes the host.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using FarmGame.FarmClient;
using FarmGame.Login;
using FarmGame.Util;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace FarmGame.Bench;

/// <summary>The farm client's per-request work: a signed POST body, and decoding the largest record.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class FarmRequestBench
{
    private HeadlessHost host;
    private WebTest client;
    private Dictionary<string, string> extras;
    private JObject loginData;

    /// <summary>
    /// Nine plots, four with a non-zero timestamp and five with 0, plus nested objects, arrays of
    /// arrays and a map with numeric string keys, so decoding meets varied shapes.
    /// </summary>
    private const string LoginJson = """
        {"user_id":1024,"authorization":"3f9a0c7be1d24a6f8e5b7c9d0a1b2c3d4e5f6a7b8c9d0e1f","balance":{"money":2.5,"chips":3000},
         "date":"2024-03-05","country":"CN","country_code":86,"open_rp":5,"clear_rp":10,"daily_ad_count":3,
         "land":{"lands":[{"timestamp":1709600000,"water":2,"manure":1,"grow_chips":180},{"timestamp":1709600100,"water":0,"manure":0,"grow_chips":150},
                          {"timestamp":1709600200,"water":1,"manure":0,"grow_chips":180},{"timestamp":1709600300,"water":0,"manure":1,"grow_chips":330},
                          {"timestamp":0,"water":0,"manure":0,"grow_chips":260},{"timestamp":0,"water":0,"manure":0,"grow_chips":300},
                          {"timestamp":0,"water":0,"manure":0,"grow_chips":360},{"timestamp":0,"water":0,"manure":0,"grow_chips":420},
                          {"timestamp":0,"water":0,"manure":0,"grow_chips":500}],
                 "storage":[0,0,0],"land_rp":30,"land_claim_count":1},
         "chips_box":{"chance":3,"chips":240,"cache":2,"reward_queue":[10,20,30,50,100],"key":1,
                      "number_queue":[[1,2,3,10],[4,5,6,20],[7,8,9,30],[1,1,1,50]]},
         "land_order":{"items":{"harvest":3},"key":0,"claim_count":0,"total_complete":2,"reward":{"order":1,"type":"200","amount":0.3}},
         "pieces":[0,1,2],"bobpop":{"count":8,"chips":20},"cash":{"count":{"1":0,"2":1,"3":0,"4":0},"first_day":1},
         "abtest_tags":{"ad":"A"},"verification_check":0}
        """;

    [GlobalSetup]
    public void Setup()
    {
        BuildSettings.Current = new BuildSettings { FarmAuthKey = "Kx7fQ2mZ9pLw4RtB8vNc3HsJ6dYg1UeA", FarmServerUrl = "http://127.0.0.1:5080/api/" };
        host = new HeadlessHost();
        client = new GameObject("WebTest").AddComponent<WebTest>();
        // The token is static, set on the type rather than on the client instance, and equals the
        // authorization in LoginJson.
        WebTest.authorization = "3f9a0c7be1d24a6f8e5b7c9d0a1b2c3d4e5f6a7b8c9d0e1f";
        extras = new Dictionary<string, string>
        {
            ["index"] = "4", ["ad_source"] = "8", ["network_extra_id"] = "a1b2c3d4e5f6",
            ["network_id"] = "b5f1e2", ["network_click"] = "0", ["network_worth"] = "0.012",
        };
        // Parsed here so that text parsing stays out of DecodeLoginRecord, which starts from the
        // JObject tree.
        loginData = JObject.Parse(LoginJson);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>
    /// Formatting.None writes no indentation or line breaks. The timing covers field building,
    /// serialising and encoding together, and returning the array keeps the work from being
    /// optimised away.
    /// </summary>
    [Benchmark]
    public byte[] SignedPostBody() =>
        Encoding.UTF8.GetBytes(client.BuildSignedFields(extras, true).ToString(Formatting.None));

    [Benchmark]
    public LoginReturnInformation DecodeLoginRecord() => FarmJson.Decode<LoginReturnInformation>(loginData);
}
