/*
 * Pins down what each Order factory stores and how an order prints.
 */
using Rts.Simulation.Orders;
using SimCore;

namespace Rts.Simulation.Tests.Orders;

public class OrderTests
{
    /// <summary>
    /// Columns are the order, its type, the target's x and y, and the target id. Orders on an
    /// entity leave the position at zero and Move leaves the id at 0. BuildRoad fills both, storing
    /// its second argument plus one: 0 becomes 1, distinct from no id.
    /// </summary>
    public static TheoryData<Order, OrderType, int, int, int> Factories => new()
    {
        { Order.Move(new WorldPos(5, 6)), OrderType.Move, 5, 6, 0 },
        { Order.Attack(7), OrderType.Attack, 0, 0, 7 },
        { Order.Build(8), OrderType.Build, 0, 0, 8 },
        { Order.Refit(9), OrderType.Refit, 0, 0, 9 },
        { Order.Mine(10), OrderType.Mine, 0, 0, 10 },
        { Order.BuildRoad(new WorldPos(384, 128), 0), OrderType.BuildRoad, 384, 128, 1 },
        { Order.Guard(11), OrderType.Guard, 0, 0, 11 },
        { Order.Repair(12), OrderType.Repair, 0, 0, 12 },
        { Order.Haul(13), OrderType.Haul, 0, 0, 13 },
    };

    [Theory]
    [MemberData(nameof(Factories))]
    public void FactoriesFillTheThreeFields(Order order, OrderType type, int x, int y, int targetId)
    {
        Assert.Equal(type, order.Type);
        Assert.Equal(new WorldPos(x, y), order.Target);
        Assert.Equal(targetId, order.TargetId);
    }

    [Fact]
    public void TextFormNamesTheTargetPositionOrId()
    {
        Assert.Equal("Move (256, 512)", Order.Move(new WorldPos(256, 512)).ToString());
        Assert.Equal("Attack #42", Order.Attack(42).ToString());
        // A road order has a position as well, but prints its stored id: 2 plus one.
        Assert.Equal("BuildRoad #3", Order.BuildRoad(WorldPos.Zero, 2).ToString());
    }
}
