using Engine.Text;

namespace Engine.Bench.Text;

/// <summary>
/// The texts of the standard launch screen and its privacy dialog at their font sizes and weights, with
/// registration lines of the kind the screen shows (the values are made up).
/// </summary>
internal static class LaunchScreenTexts
{
    public static readonly (float Size, bool Bold, string Text)[] All =
    {
        (38f, true, "本网络游戏适合年满16周岁以上的用户使用；\n为了您的健康，请合理控制游戏时间。"),
        (30f, true, "网络游戏出版备案：国新出审〔2022〕1234号 网络游戏电子出版物号"),
        (81f, true, "《健康游戏忠告》"),
        (60f, true, "抵制不良游戏，拒绝盗版游戏。\n注意自我保护，谨防受骗上当。\n适度游戏益脑，沉迷游戏伤身。\n合理安排时间，享受健康生活。"),
        (24f, true, "著作权人：江城青禾网络科技有限公司\n出版单位：江城数字出版传媒有限公司\n批准文号：国新出审〔2022〕1234号\n出版物号：ISBN 978-7-498-01234-5\nApp备案号：江ICP备2022012345号-3A"),
        (35f, true, "正在检查更新...更新资源, 1.5 KB / 6 KB 25%...初始化环境...取得服务器信息失败，请检查网络是否已经连接"),
        (42f, true, "用户协议和隐私保护指引不同意并退出同意确定重新连接请检查您的网络连接资源更新异常， 请检查网络！"),
        (38f, false, "感谢您选择青禾游戏。我们非常重视您的个人信息和隐私保护。为了更好地保障您的个人权益，在使用我们的服务前，请务必打开链接并审慎阅读《用户协议》 、《隐私政策》、《儿童隐私保护指引》和《第三方服务共享清单》的全部内容，同意并接受全部条款后方可开始使用我们的服务。请您特别关注以下条款："
            + "\n1、《用户协议》订立于江城市临水区。如双方就该协议的内容或其执行发生任何争议（包括但不限于合同或者其他财产性权益纠纷），双方应友好协商解决；协商不成时，双方同意交由该协议订立地有管辖权的法院进行管辖并处理；"
            + "\n2、我们对您的个人信息的收集、保存、使用、对外提供等规则条款，以及您的用户权利等条款；"
            + "\n3、免除或者限制青禾公司责任的条款（该等条款通常含有“不承担责任”“免责”等词汇）、发生纠纷时适用的法律及管辖条款和其它限制用户权利的条款。"
            + "\n4、REQUEST_INSTALL_PACKAGES权限说明：仅限用于本应用升级时的安装请求。"),
        (38f, false, "点击查看<color=#00baf9><u><link=yinsi>《隐私政策》</link></u></color>,<color=#00baf9><u><link=xieyi>《用户协议》</link></u></color>,<color=#00baf9><u><link=child>《儿童隐私保护指引》</link></u></color>,<color=#00baf9><u><link=third>《第三方服务共享清单》</link></u></color>"),
        (38f, false, "迷雾小镇·隐私政策迷雾小镇·用户协议江城青禾·儿童隐私保护指引江城青禾·第三方服务共享清单加载中"),
    };

    /// <summary>Every character the texts show, tags left out, in order of first use.</summary>
    public static IEnumerable<char> DistinctCharacters() =>
        All.SelectMany(t => RichTextParser.Parse(t.Text, richText: true).Characters)
            .Where(c => c.CodePoint > ' ' && c.CodePoint <= char.MaxValue)
            .Select(c => (char)c.CodePoint)
            .Distinct();
}
