using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Res;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.UI;
using FortuneMerge.Protocol;

namespace FortuneMerge.Game.Board.Idle;

/// <summary>A bubble the server granted: its index and its diamond value.</summary>
public sealed class BubbleObj
{
    public readonly int _index;
    public readonly int _coinValue;

    public BubbleObj(int index, int coinValue)
    {
        _index = index;
        _coinValue = coinValue;
    }
}

/// <summary>
/// The coin bubbles of the day: the server grants a set, they float up over the board one every
/// DAILY_DROP_DELAY seconds, at most MAX_DROP_COUNT at once, and a tap collects one. Shown bubbles are
/// forgotten at restart; the server grants them again until they are collected.
/// </summary>
public sealed class BubbleManager : Component, IUiTemplate
{
    public const string ObjectName = "pk_BubbleManager";
    public const string PosName = "pos";

    public static string TemplateName => ObjectName;
    public static EPrefabType TemplateKind => EPrefabType.Item;

    public readonly List<BubbleObj> _unUses = new();
    public readonly List<BubbleObj> _uses = new();
    public bool _run;
    public float _curTimer;
    public int _curCreateCount;
    public GameObject _posRoot = null!;
    public Vector3 BasePos;

    private int _arriving;

    /// <summary>True once the server's set has been asked for.</summary>
    public bool IsStarted { get; private set; }

    public static GameObject BuildTemplate(Host host)
    {
        var go = host.CreateObject(ObjectName);
        var pos = host.CreateObject(PosName, go);
        // Above the middle of the board; the bubbles bob a little higher still.
        pos.LocalPosition = new Vector3(0f, BoardLayout.CellPosition(4).Y, 0f);
        go.AddComponent<BubbleManager>();
        return go;
    }

    protected override void Awake()
    {
        _posRoot = GameObject.Find(PosName) ?? GameObject;
        BasePos = _posRoot.LocalPosition;
    }

    /// <summary>Asks the server for today's bubbles (at play's start and after a re-login).</summary>
    public void Init()
    {
        IsStarted = true;
        NetHttpManager.Request<GetCoinBubble_ResData>(Host, ENetProType.coinbubble_openpanel, new HttpReqDataBase(), OnGranted);
    }

    private void OnGranted(GetCoinBubble_ResData? reply)
    {
        if (IsDestroyed || reply == null || reply.error_code == (int)ENetCodeType.NoNetwork || reply.coinbubbles == null) return;
        Host.Logger<BubbleManager>().Info(string.Format("当前可领取的泡泡数量:{0}", reply.coinbubbles.Count));
        foreach (var (index, value) in reply.coinbubbles)
        {
            // A second grant (a re-login) names the bubbles already waiting or on screen again.
            if (Known(index)) continue;
            _unUses.Add(new BubbleObj(index, value));
        }
        if (_unUses.Count > 0) _run = true;
    }

    private bool Known(int index) => _unUses.Exists(b => b._index == index) || _uses.Exists(b => b._index == index);

    protected override void Update()
    {
        if (!_run) return;
        _curTimer += Host.Time.DeltaTime;
        if (_curTimer < ConstConfigInfoC.mData.DAILY_DROP_DELAY) return;
        _curTimer = 0f;
        TryBubble();
    }

    /// <summary>Lets the next bubble float up, unless none is left or the screen holds the most already.</summary>
    public void TryBubble()
    {
        if (_unUses.Count <= _arriving || _uses.Count + _arriving >= ConstConfigInfoC.mData.MAX_DROP_COUNT) return;
        _arriving++;
        PoolManager.Of(Host).GetPrefab(BulbbleCoin.TemplateName, _posRoot, EPrefabType.Item, (go, _) =>
        {
            _arriving--;
            if (IsDestroyed || _unUses.Count == 0)
            {
                PoolManager.Of(Host).RetrunPrefab(go);
                return;
            }
            var data = _unUses[0];
            var k = _curCreateCount++;
            go.GetComponent<BulbbleCoin>()!.Init(this, data, new Vector3(0f, 0f, -0.01f * k));
            _unUses.RemoveAt(0);
            _uses.Add(data);
        });
    }

    /// <summary>A collected bubble leaves the screen for good.</summary>
    internal void Collected(BulbbleCoin bubble, BubbleObj data)
    {
        if (_uses.Remove(data)) Host.Logger<BubbleManager>().Info(string.Format("移除汽包金币成功:index{0}, coin:{1}", data._index, data._coinValue));
        else Host.Logger<BubbleManager>().Info("移除汽包金币失败.");
        bubble.Stop();
        PoolManager.Of(Host).RetrunPrefab(bubble.GameObject);
    }
}
