namespace entry.utils;

/// <summary>The paragraphs of the privacy summary dialog; shown joined in index order, with nothing between them.</summary>
public static class YinSiZhengCeTextUtil
{
    /// <summary>The five paragraphs; the last four each begin with a line feed.</summary>
    public static string[] XIE_YI_STR1;

    static YinSiZhengCeTextUtil()
    {
        XIE_YI_STR1 = new[]
        {
            "感谢您选择青禾游戏。我们非常重视您的个人信息和隐私保护。为了更好地保障您的个人权益，在使用我们的服务前，请务必打开链接并审慎阅读《用户协议》 、《隐私政策》、《儿童隐私保护指引》和《第三方服务共享清单》的全部内容，同意并接受全部条款后方可开始使用我们的服务。请您特别关注以下条款：",
            "\n1、《用户协议》订立于江城市临水区。如双方就该协议的内容或其执行发生任何争议（包括但不限于合同或者其他财产性权益纠纷），双方应友好协商解决；协商不成时，双方同意交由该协议订立地有管辖权的法院进行管辖并处理；",
            "\n2、我们对您的个人信息的收集、保存、使用、对外提供等规则条款，以及您的用户权利等条款；",
            "\n3、免除或者限制青禾公司责任的条款（该等条款通常含有“不承担责任”“免责”等词汇）、发生纠纷时适用的法律及管辖条款和其它限制用户权利的条款。",
            "\n4、REQUEST_INSTALL_PACKAGES权限说明：仅限用于本应用升级时的安装请求。",
        };
    }
}
