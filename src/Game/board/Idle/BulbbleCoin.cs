/*
 * Shows one granted coin bubble over the board and trades a tap on it for the server's reward.
 * BubbleManager takes the object from the pool and calls Init, which binds the data, places the
 * bubble and starts its bob. A tap reaches GetCoin, which asks the server and books the amount in
 * the reply. The bubble then goes back through the manager's Collected, which stops the tween and
 * returns the object to the pool for another Init.
 */
using System.Globalization;
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Tweening;
using FortuneMerge.Engine.World;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Res;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Protocol;

namespace FortuneMerge.Game.Board.Idle;

/// <summary>One floating coin bubble: it shows its stars, bobs up and down, and a tap collects it from the server.</summary>
public sealed class BulbbleCoin : Component, IBubbleCoin, IUiTemplate
{
    public const float SpreadX = 2.6f;
    public const float BobHigh = -1.4f, BobLow = -0.9f;
    public const float BobSecondsMin = 3.5f, BobSecondsMax = 5f;
    public static readonly Vector2 Size = new(1.3f, 1.3f);

    /// <summary>Analytics kind of a bubble's diamonds.</summary>
    public const int BubbleSource = 2;

    public static string TemplateName => "pkBubbleCoin";
    public static EPrefabType TemplateKind => EPrefabType.Item;

    public TextLabel CoinText = null!;
    public BubbleObj? _data;
    public BubbleManager? _manager;
    public int _curCoinCout;

    /// <summary>
    /// Set while a request is out, so a second tap cannot ask for the same bubble twice.
    /// </summary>
    private bool _collecting;

    /// <summary>True while the server is asked for this bubble's stars.</summary>
    public bool IsCollecting => _collecting;

    public static GameObject BuildTemplate(Host host)
    {
        var go = host.CreateObject(TemplateName);
        go.Layer = BoardLayers.Bubble;
        go.AddComponent<CircleCollider2D>().Radius = Size.X / 2f;
        var picture = host.CreateObject("Bubble", go);
        picture.Layer = BoardLayers.Bubble;
        var sprite = picture.AddComponent<SpriteRenderer>();
        sprite.SpriteName = SpriteNames.CoinBubble;
        sprite.Size = Size;
        // The picture sits one sorting step below the label (20 against 21), which keeps the
        // amount readable on top of it.
        sprite.SortingOrder = BoardLayers.LabelOrder + 20;
        var textObject = host.CreateObject("CoinText", go);
        textObject.Layer = BoardLayers.Bubble;
        textObject.LocalPosition = new Vector3(0f, Size.Y * 0.28f, 0f);
        var text = textObject.AddComponent<TextLabel>();
        text.FontSize = BoardLayout.LabelFontSize;
        text.Color = Theme.StarYellow;
        text.OutlineWidth = 3f / BoardLayout.PixelsPerUnit;
        text.OutlineColor = Theme.TextOutline;
        text.SortingOrder = BoardLayers.LabelOrder + 21;
        go.AddComponent<BulbbleCoin>().CoinText = text;
        return go;
    }

    /// <summary>Shows the bubble at a random place across the board, bobbing for ever.</summary>
    public void Init(BubbleManager manager, BubbleObj data, Vector3 at)
    {
        _manager = manager;
        _data = data;
        _collecting = false;
        CoinText.Text = "+" + data._coinValue.ToString(CultureInfo.InvariantCulture);
        // A pooled object may still carry a bob, which would go on moving it after the new
        // position is set.
        Stop();
        var random = Random.Shared;
        // Maps a draw from 0 to 1 onto -SpreadX to SpreadX: 0.75 gives 0.5 * 2.6 = 1.3 to the
        // right.
        GameObject.LocalPosition = at + new Vector3((float)(random.NextDouble() * 2 - 1) * SpreadX, 0f, 0f);
        // A draw of 0.5 gives -1.4 + 0.5 * 0.5 = -1.15 as the far end of the bob.
        var height = BobHigh + (float)random.NextDouble() * (BobLow - BobHigh);
        var seconds = BobSecondsMin + (float)random.NextDouble() * (BobSecondsMax - BobSecondsMin);
        // Reduced motion: the bubble floats still.
        if (!DisplaySettings.Of(Host).ReducedMotion) GameObject.MoveY(height, seconds, Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    public void Stop() => GameObject.KillTweens();

    /// <summary>A tap: the server pays the bubble's stars; without network, or without its yes, the bubble stays.</summary>
    public void GetCoin()
    {
        if (_data == null || _collecting) return;
        var data = _data;
        Host.Logger<BulbbleCoin>().Info(string.Format("请求 获取泡泡金币Index:{0}.", data._index));
        // Checked before the flag is set; the other way round, a tap without network would block
        // later taps.
        if (HttpNetController.StateOf(Host) != EHttpNetState.Connection) return;
        _collecting = true;
        NetHttpManager.Request<CoinBubbleGetReward_ResData>(Host, ENetProType.coinbubble_getreward,
            new CoinBubbleGetReward_ReqData { bubbleIndex = data._index }, reply =>
            {
                _collecting = false;
                // The object may have been given another bubble while the request was out, so the
                // reply counts only for the same data instance; a null reply also fails the
                // pattern.
                if (IsDestroyed || _data != data || reply is not { error_code: 0 }) return;
                _curCoinCout = reply.rewardCount;
                Host.Logger<BulbbleCoin>().Info(string.Format("气泡领奖金币数量:{0}", reply.rewardCount));
                // The booked amount and total come from the reply, not from the value on the
                // label.
                SaveManager.Of(Host)?.SetPlayerDiamond(reply.rewardCount, reply.coinSum, ECoinGetType.Get, BubbleSource, true, true);
                IdleVideo.OfferDoubling(Host, reply.rewardCount);
                // Cleared before the hand-back so further taps stop at the null check; the local
                // copy still identifies the bubble to the manager.
                _data = null;
                _manager?.Collected(this, data);
            });
    }
}
