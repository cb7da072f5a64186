namespace Shell.Guide;

/// <summary>The fixed data of the battle guide's scripts.</summary>
public static class GuideScript
{
    public static readonly Vector3[] FleetEnds =
    {
        new(52, 0, -36), new(63, 0, -70), new(50, 0, 66), new(135, 0, 17), new(-115, 0, -37), new(-55, 0, 108), new(-36, 0, -102),
    };

    public static readonly Vector3[] FleetEndsBackHome =
    {
        new(-52, 0, 36), new(-63, 0, 70), new(-50, 0, -66), new(-135, 0, -17), new(115, 0, 37), new(55, 0, -108), new(36, 0, 102),
    };

    public static readonly Vector3[] FleetEndsEnemy =
    {
        new(77, 0, 64), new(100, 0, -38), new(-63, 0, -106), new(16, 0, -114), new(-100, 0, 85), new(-128, 0, 26), new(24, 0, 85),
    };

    /// <summary>Flight times of own and enemy fleets, in seconds.</summary>
    public static readonly float[] FleetTime = { 55, 45, 45, 45, 45, 25, 15 };

    public static readonly int[] AtkArmies = { 141458, 247089, 154399, 158718, 162180, 169878 };
    public static readonly int[] DefArmies = { 131358, 127689, 188399, 258008, 112899, 139655 };

    /// <summary>The chat lines, one per attacker (localisation keys).</summary>
    public static readonly string[] AtkPlayers =
    {
        "[大卫] 我加入了",
        "[莫尔顿] 已加,其他兄弟速度加入",
        "[史丹尼]敌军支援了,大家别怂!",
        "[瑟维斯] 对,别怂!快点加入!",
        "[卡尔文] 集结百万大军,一定能打下来!",
        "[我] 兄弟们给力,联邦百万大军,必胜!",
    };

    public const string LaunchText = "[战役通知]我军的{0}对敌对势力的<Color=#ffcc00ff>土星</Color>发起了战役。<Color=#ff9900ff>点击前往查看</Color>";

    public const string PlanetWarDesc =
        "1.指挥官等级达到45级可以攻打星球。\n2.攻打星球需要多名指挥官协同作战。\n3.星球每隔一定时间,产出装备图纸和材料。\n4.己方占领的星球,受到攻击时,可以邀请本势力指挥官协助防守。";

    public const string CentralDesc =
        "1.可以攻击相邻地块,攻击成功,地块归属我方势力;与我方势力不相邻的地块不能攻击.\n2.若地块上有海盗,采集点或基地时,要先击败海盗,采空采集点或击飞基地后,才能攻击地块.\n3.攻击星球需要多名指挥官协同作战,攻击成功,可占领星球,获取星球产出的装备图纸和材料";

    /// <summary>The flight time home of returning fleet <paramref name="i"/>: half its way out in whole seconds, at least 15.</summary>
    public static float BackHomeTime(int i) => Math.Max((int)FleetTime[i] / 2, 15);
}
