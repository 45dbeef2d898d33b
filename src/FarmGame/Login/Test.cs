/*
 * Publishes itself as a static instance on Awake and drops that reference on destroy, so callers
 * have to expect null. SetUserId passes one login number to the label, WebTest, the static userId
 * and the native library. RememberAllPos writes into the 8 by 7 grid that Awake allocates when
 * isSaved is off.
 */
using Engine.Animation;
using Engine.Core;
using Engine.UI;
using FarmGame.Board;
using FarmGame.FarmClient;
using FarmGame.Native;
using FarmGame.Shell;
using FarmGame.Util;

namespace FarmGame.Login;

/// <summary>Holds the player's number on screen, hands the user id to the native library, and keeps a board snapshot.</summary>
public class Test : MonoBehaviour
{
    public static Test instance;

    /// <summary>The player's number of this login; the admin reports read it.</summary>
    public static int userId;

    public GameObject theG;
    public bool isSaved;
    public (SingleCapsuleType theCapsuleType, SpecialCapsuleType theSpecialType)[][] allPos;
    public Text userIdTxt;
    public Image testImg;
    public string testStr;
    public AnimationCurve curve;

    private const int Rows = 8;
    private const int Columns = 7;

    protected override void Awake()
    {
        instance = this;
        if (!isSaved)
        {
            allPos = new (SingleCapsuleType, SpecialCapsuleType)[Rows][];
            for (var r = 0; r < Rows; r++) allPos[r] = new (SingleCapsuleType, SpecialCapsuleType)[Columns];
        }
    }

    protected override void OnDestroy()
    {
        // Clears the reference only while it still points here, so destroying an older copy leaves
        // a newer one registered.
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.F5)) EliminateScore.instance?.SaveEliminateCapsules();
    }

    public void SetUserId(int num)
    {
        // The same text feeds the label and the native id: 42 is sent as "42_" followed by the
        // device id.
        var text = num.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (userIdTxt != null) userIdTxt.text = text;
        WebTest.SetUserId(num);
        userId = num;
        KxUtils.SetUserID(text + "_" + GameTools.GetUDID());
    }

    /// <summary>Copies each capsule's kinds from the board (rows × columns as the board holds them).</summary>
    public void RememberAllPos(SingleCapsule[][] singleCapsules)
    {
        if (singleCapsules == null) return;
        // Both limits count, so a smaller board fills only its own part of the grid; a null row or
        // cell leaves the earlier entry there.
        for (var r = 0; r < Rows && r < singleCapsules.Length; r++)
        {
            var row = singleCapsules[r];
            if (row == null) continue;
            for (var c = 0; c < Columns && c < row.Length; c++)
                if (row[c] != null) allPos[r][c] = (row[c].capsuleType, row[c].specialType);
        }
    }

    public void Why() => GetPanelManager()?.Why();

    public PanelManager GetPanelManager()
    {
        var pm = AppFacade.Instance.GetManager<PanelManager>(ManagerName.Panel);
        pm?.Why();
        return pm;
    }
}
