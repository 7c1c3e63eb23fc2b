/*
 * Checks player names against two rule sets: Check for the client and CheckStrict for the server,
 * which also refuses empty names and control characters.
 */
using Dunhallow.Proto.Rules;

namespace Dunhallow.Proto.Tests;

public class NameRuleTests
{
    private static readonly string[] Words = ["客服"];

    /// <summary>
    /// Eight characters pass and nine are too long. An underscore is allowed although other symbols
    /// are not, and a listed word is found inside a longer name.
    /// </summary>
    [Theory]
    [InlineData("", NameProblem.None, NameProblem.Empty)]
    [InlineData("阿尔\u0007", NameProblem.None, NameProblem.ControlCharacter)]
    [InlineData("阿尔\t", NameProblem.None, NameProblem.ControlCharacter)]
    [InlineData("八个字的名字好吧", NameProblem.None, NameProblem.None)]
    [InlineData("九个字的名字太长了", NameProblem.TooLong, NameProblem.TooLong)]
    [InlineData("阿 尔", NameProblem.Space, NameProblem.Space)]
    [InlineData("a`b", NameProblem.Symbol, NameProblem.Symbol)]
    [InlineData("阿尔.", NameProblem.Symbol, NameProblem.Symbol)]
    [InlineData("阿尔_好", NameProblem.None, NameProblem.None)]
    [InlineData("我是客服", NameProblem.SensitiveWord, NameProblem.SensitiveWord)]
    public void TheServerRefusesWhatTheClientRefusesAndEmptyOrControlNamesToo(string name, NameProblem client, NameProblem server)
    {
        Assert.Equal(client, NameRule.Check(name, Words));
        Assert.Equal(server, NameRule.CheckStrict(name, Words));
    }
}
