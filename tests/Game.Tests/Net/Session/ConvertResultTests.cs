/*
 * Feeds small JSON texts to ServerHandler.ConvertResult and checks which ones become the requested
 * type. Each test goes through the local Convert helper, which encodes the text as UTF-8 first. A
 * conversion that fails must return false with an error text and leave the default value, not
 * throw.
 */
using System.Text;
using Game.Core;
using Zyvel.Core;

namespace Game.Tests.Net.Session;

public sealed class ConvertResultTests
{
    /// <summary>
    /// Off comes first and so is 0, the default that a JSON null turns into.
    /// </summary>
    public enum Mode
    {
        Off,
        On,
    }

    [Theory]
    [InlineData("3", 3)]
    [InlineData("\"3\"", 3)]
    [InlineData("null", 0)]
    [InlineData("", 0)]
    public void NumbersConvertWithTheInvariantCulture(string json, int expected)
    {
        Assert.True(Convert<int>(json, out var value, out _));
        Assert.Equal(expected, value);
    }

    [Theory]
    [InlineData("3", true)]
    [InlineData("0", false)]
    [InlineData("true", true)]
    [InlineData("null", false)]
    public void BooleansTakeNumbersAsWell(string json, bool expected)
    {
        Assert.True(Convert<bool>(json, out var value, out _));
        Assert.Equal(expected, value);
    }

    [Theory]
    [InlineData("1", Mode.On)]
    [InlineData("\"On\"", Mode.On)]
    [InlineData("null", Mode.Off)]
    public void EnumerationsTakeAMemberNumberOrName(string json, Mode expected)
    {
        Assert.True(Convert<Mode>(json, out var value, out _));
        Assert.Equal(expected, value);
    }

    /// <summary>
    /// A null result counts as a success with a null tree, which callers must tell apart from a
    /// failed conversion.
    /// </summary>
    [Fact]
    public void ObjectsBecomeDataTreesOrRecords()
    {
        Assert.True(Convert<DataNode>("{\"a\":{\"b\":2.5}}", out var node, out _));
        Assert.Equal(2.5f, node!.Child("a").Child("b").GetFloat());
        Assert.True(Convert<Dictionary<string, int>>("{\"x\":1}", out var map, out _));
        Assert.Equal(1, map!["x"]);
        Assert.True(Convert<DataNode>("null", out var none, out _));
        Assert.Null(none);
    }

    /// <summary>
    /// The last case is a proper number but exceeds the largest int, 2147483647; it must fail, not
    /// wrap round.
    /// </summary>
    [Theory]
    [InlineData("\"abc\"")]
    [InlineData("{\"a\":1}")]
    [InlineData("[1,2]")]
    [InlineData("99999999999")]
    public void WhatDoesNotFitAnIntFailsWithAReason(string json)
    {
        Assert.False(Convert<int>(json, out var value, out var error));
        Assert.Equal(0, value);
        Assert.False(string.IsNullOrEmpty(error));
    }

    /// <summary>
    /// A tree needs an object here; a bare number is refused, not wrapped in a node.
    /// </summary>
    [Fact]
    public void APlainValueIsNoDataTree()
    {
        Assert.False(Convert<DataNode>("5", out _, out var error));
        Assert.NotNull(error);
    }

    private static bool Convert<T>(string json, out T? value, out string? error) =>
        ServerHandler.ConvertResult(Encoding.UTF8.GetBytes(json), out value, out error);
}
