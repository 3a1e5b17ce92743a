/// <summary>
/// The fixed Chinese-English translation table, built on first use and never changed: 155 rows of
/// tag, Chinese text and English text. Lookups take the first matching row. The rows come from
/// another product line; this game's own texts carry their translations on their components.
/// Spellings such as "Busines Man" and "Rainbow Shottgun", and row 29 with its columns the other
/// way round, are kept as they are: the rows are matched letter for letter.
/// </summary>
public sealed class LanguageConfig
{
    /// <summary>
    /// Being a const, this can serve as the array's first dimension below, where the compiler
    /// demands that the initialiser hold exactly this many rows. Adding or removing a row without
    /// changing the number stops the build, so the two must move together. Valid row indexes run
    /// from 0 to Rows - 1, that is 154, which is the number beside the last row.
    /// </summary>
    public const int Rows = 155;

    /// <summary>
    /// Column 0 holds the same tag in every row, so only columns 1 and 2 tell rows apart. Row order
    /// decides the result wherever a text repeats: "简单" stands in rows 7 and 8, so a first-match
    /// search on column 1 stops at "Easy Room", while "Pistol" in column 2 stops at row 17 ("手枪")
    /// before row 39. Sorting the rows or inserting a duplicate higher up would change such
    /// answers, and an insertion also shifts the numbers written beside later rows. The readonly
    /// keyword fixes only the reference; the elements stay writable and shared by the whole
    /// process, so callers must treat them as read-only.
    /// </summary>
    public static readonly string[,] languageArray = new string[Rows, 3]
    {
        { "1.0", "树叶伪装", "Leaf camouflage" }, // 0
        { "1.0", "玩家", "Player" }, // 1
        { "1.0", "贵宾", "VIP" }, // 2
        { "1.0", "军人", "Soldier Man" }, // 3
        { "1.0", "女战士", "Soldier Woman" }, // 4
        { "1.0", "基层士兵", "Basic Soldier" }, // 5
        { "1.0", "时尚女孩", "Top Girl" }, // 6
        { "1.0", "简单", "Easy Room" }, // 7
        { "1.0", "简单", "Easy Room 2" }, // 8
        { "1.0", "中等", "Medium Room" }, // 9
        { "1.0", "困难", "Hard Room" }, // 10
        { "1.0", "超级困难", "Super Hard Room" }, // 11
        { "1.0", "疯狂", "Insane" }, // 12
        { "1.0", "城市", "City" }, // 13
        { "1.0", "战争", "War" }, // 14
        { "1.0", "100金币", "100 Gold Coins" }, // 15
        { "1.0", "2倍", "2x" }, // 16
        { "1.0", "手枪", "Pistol" }, // 17
        { "1.0", "富兰克林", "Franklin" }, // 18
        { "1.0", "VortaxQ", "VortaxQ" }, // 19
        { "1.0", "莫丹诺5", "mORDANo5" }, // 20
        { "1.0", "lunoVe7", "lunoVe7" }, // 21
        { "1.0", "费罗利斯", "ferolis" }, // 22
        { "1.0", "古斯D", "GusD" }, // 23
        { "1.0", "托布雷旭", "tolbreXu" }, // 24
        { "1.0", "暂停", "PAUSE" }, // 25
        { "1.0", "灵敏度", "Sensibility" }, // 26
        { "1.0", "击杀", "KILLED" }, // 27
        { "1.0", "升级", "LEVEL UP" }, // 28
        { "1.0", "BG", "加载" }, // 29
        { "1.0", "黄金左轮", "Golden Revolver" }, // 30
        { "1.0", "迷你左轮", "Mini Revolver" }, // 31
        { "1.0", "奶牛迷你左轮", "Cow Mini Revolver" }, // 32
        { "1.0", "军用手枪", "Army Pistol" }, // 33
        { "1.0", "手枪皮肤", "Pistol Skin" }, // 34
        { "1.0", "粉色左轮", "Pink Revolver" }, // 35
        { "1.0", "机甲手枪", "Mech Pistol" }, // 36
        { "1.0", "警用手枪", "Police Pistol" }, // 37
        { "1.0", "左轮手枪", "Revolver" }, // 38
        { "1.0", "皮斯特尔", "Pistol" }, // 39
        { "1.0", "彩色左轮", "Color Revolver" }, // 40
        { "1.0", "军用迷你左轮", "Army Mini Revolver" }, // 41
        { "1.0", "战争男", "War Man" }, // 42
        { "1.0", "基层士兵", "Basic Soldier" }, // 43
        { "1.0", "女战士", "Soldier Woman" }, // 44
        { "1.0", "商人", "Busines Man" }, // 45
        { "1.0", "运动男", "Athletic Man" }, // 46
        { "1.0", "树叶伪装", "Leaf camouflage" }, // 47
        { "1.0", "摩托女孩", "Moto Girl" }, // 48
        { "1.0", "顶尖女孩", "Top Girl" }, // 49
        { "1.0", "运动女", "Athletic Woman" }, // 50
        { "1.0", "休闲布", "Casual Cloth" }, // 51
        { "1.0", "军人", "Soldier Man" }, // 52
        { "1.0", "女战士", "War Woman" }, // 53
        { "1.0", "摇滚", "Rock'in Roll" }, // 54
        { "1.0", "休闲布", "Casual Cloth" }, // 55
        { "1.0", "摩托男孩", "Moto Boy" }, // 56
        { "1.0", "步枪", "Rifle" }, // 57
        { "1.0", "史诗狙击枪", "Epic Sniper" }, // 58
        { "1.0", "史诗冰霜狙击枪", "Epic Ice Sniper" }, // 59
        { "1.0", "彩虹狙击枪", "Rainbolt Sniper" }, // 60
        { "1.0", "黄金重型步枪", "Golden Heavy Rifle" }, // 61
        { "1.0", "奶牛步枪", "Cow Rifle" }, // 62
        { "1.0", "警用自动步枪", "Police Automatic Rifle" }, // 63
        { "1.0", "重型步枪", "Heavy Rifle" }, // 64
        { "1.0", "稀有彩虹狙击枪", "Rare Rainbow Niper" }, // 65
        { "1.0", "机甲稀有狙击枪", "Mech Rare Sniper" }, // 66
        { "1.0", "彩虹猎枪", "Rainbolt Shotgun" }, // 67
        { "1.0", "狙击枪", "Sniper" }, // 68
        { "1.0", "短步枪", "Short Rifle" }, // 69
        { "1.0", "机甲自动步枪", "Mech Automatic Rifle" }, // 70
        { "1.0", "机甲猎枪", "Mech Shotgun" }, // 71
        { "1.0", "机甲超级狙击枪", "Mech Super Sniper" }, // 72
        { "1.0", "稀有狙击枪", "Rare Sniper" }, // 73
        { "1.0", "军用步枪", "Army Rifle" }, // 74
        { "1.0", "自动步枪", "Automatic Rifle" }, // 75
        { "1.0", "彩虹超级狙击枪", "Rainbow Super Sniper" }, // 76
        { "1.0", "黄金猎枪", "Golden Shotgun" }, // 77
        { "1.0", "彩色重型步枪", "Color Heavy Rifle" }, // 78
        { "1.0", "一击狙击枪", "One Hit Sniper" }, // 79
        { "1.0", "彩虹步枪", "RainBolt Rifle" }, // 80
        { "1.0", "超级狙击枪", "Super Sniper" }, // 81
        { "1.0", "超级警用狙击枪", "Super Police Sniper" }, // 82
        { "1.0", "圣约翰狙击枪", "Saint John Sniper" }, // 83
        { "1.0", "强力步枪", "Strong Rifle" }, // 84
        { "1.0", "圣约翰步枪", "Saint John Rifle" }, // 85
        { "1.0", "彩虹闪电", "RainBolt" }, // 86
        { "1.0", "猎枪", "Shotgun" }, // 87
        { "1.0", "彩虹猎枪", "Rainbow Shottgun" }, // 88
        { "1.0", "机甲强力步枪", "Mech Strong Rifle" }, // 89
        { "1.0", "球棒", "Bat" }, // 90
        { "1.0", "平底锅", "Pan" }, // 91
        { "1.0", "剑", "Sword" }, // 92
        { "1.0", "斧头", "Axe" }, // 93
        { "1.0", "矿镐", "Mine Pick" }, // 94
        { "1.0", "莫西干头", "Moicano" }, // 95
        { "1.0", "造型", "Style" }, // 96
        { "1.0", "黑色力量", "Black Power" }, // 97
        { "1.0", "中性", "Unisex" }, // 98
        { "1.0", "橙色头发", "Orange Hair" }, // 99
        { "1.0", "粉色挑染", "Pink Mesh" }, // 100
        { "1.0", "刘海", "Fringe" }, // 101
        { "1.0", "蓝色头发", "Blue Hair" }, // 102
        { "1.0", "忍者", "Ninja" }, // 103
        { "1.0", "女士经典", "Womam Classic" }, // 104
        { "1.0", "女士长发", "Woman Long" }, // 105
        { "1.0", "男士经典", "Man Classic" }, // 106
        { "1.0", "飞机头", "Topete" }, // 107
        { "1.0", "无", "None" }, // 108
        { "1.0", "焊工头盔", "Welder helmet" }, // 109
        { "1.0", "黑色头套", "Black Balaclava" }, // 110
        { "1.0", "防毒面具", "Gas Mask" }, // 111
        { "1.0", "头套", "Balaclava" }, // 112
        { "1.0", "山羊胡", "Goatee" }, // 113
        { "1.0", "黑色长须", "Long Black" }, // 114
        { "1.0", "络腮胡", "Complete" }, // 115
        { "1.0", "小山羊胡", "Little Goatee" }, // 116
        { "1.0", "无", "None" }, // 117
        { "1.0", "骷髅头套", "Skull Balaclava" }, // 118
        { "1.0", "马拉帽", "Mala Hat" }, // 119
        { "1.0", "露营帽", "Camp Hat" }, // 120
        { "1.0", "球迷帽", "Supporter Hat" }, // 121
        { "1.0", "警帽", "Police Hat" }, // 122
        { "1.0", "飞行员头盔", "Pilot Helmet" }, // 123
        { "1.0", "军用头盔", "Arm Helmet" }, // 124
        { "1.0", "鱿鱼", "Squid" }, // 125
        { "1.0", "精灵帽", "Elf Hat" }, // 126
        { "1.0", "布帽", "Cloth" }, // 127
        { "1.0", "牛仔帽", "Cowboy Hat" }, // 128
        { "1.0", "绿色帽子", "Green Hat" }, // 129
        { "1.0", "生日帽", "Birthday" }, // 130
        { "1.0", "冰淇淋……", "Ice Cream..." }, // 131
        { "1.0", "平底锅", "Pan" }, // 132
        { "1.0", "角斗士头盔", "Gladiator's Helmet" }, // 133
        { "1.0", "沙滩帽", "Beach Hat" }, // 134
        { "1.0", "帽子", "Work Hat" }, // 135
        { "1.0", "锥形帽", "Cone" }, // 136
        { "1.0", "带电话的头盔", "Helmet with Phone" }, // 137
        { "1.0", "粉色兔子", "Pink Bunny" }, // 138
        { "1.0", "无", "None" }, // 139
        { "1.0", "忍者头盔", "Ninja Helmet" }, // 140
        { "1.0", "独角兽", "Unicorn" }, // 141
        { "1.0", "幸运帽", "Lucky Hat" }, // 142
        { "1.0", "冰淇淋", "Ice Cream" }, // 143
        { "1.0", "橄榄球头盔", "Rugby Helmet" }, // 144
        { "1.0", "海盗", "Pirate" }, // 145
        { "1.0", "国王王冠", "King's Crown" }, // 146
        { "1.0", "飞行员耳机", "Pilot Phone" }, // 147
        { "1.0", "黄金头盔", "Golden Helmet" }, // 148
        { "1.0", "帽子", "Hat" }, // 149
        { "1.0", "魔术师", "Magician" }, // 150
        { "1.0", "鲨鱼宝宝", "BABY SHARK" }, // 151
        { "1.0", "无", "None" }, // 152
        { "1.0", "海盗", "Pirate" }, // 153
        { "1.0", "太阳镜", "Sun Glasses" }, // 154
    };

    /// <summary>Reserved for a third language; empty.</summary>
    // Spelling kept on purpose: scene files and callers use this name.
    public static readonly List<string> arlarr = new();
}
