/*
 * Carries the lottery_openpanel and lottery_play messages; both requests add no fields, so they
 * serialise as "{}", and reply fields travel under their exact names.
 */
namespace FortuneMerge.Protocol;

public class LotteryOpenPanel_ReqData : HttpReqDataBase
{
}

public class LotteryOpenPanel_esData : HttpResDataBase
{
    public bool state;
    public int freeCount;
    public int rvCount;
}

public class LotteryPlay_ReqData : HttpReqDataBase
{
}

public class LotteryPlay_esData : HttpResDataBase
{
    public bool state;
    public float rewardCount;
    public float totalCount;
    public int freeCount;
    public int rvCount;
}
