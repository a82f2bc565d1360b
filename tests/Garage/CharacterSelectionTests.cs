/*
 * Drives the garage's car selection as a player would, clicking its named buttons and reading back
 * the label, power, balance, shown cars, messages, sounds and stored choice. GarageWorld builds
 * the scene, and its Click also runs a frame, so the checks after a click see what that frame has
 * settled. Ownership and diamonds are read through GarageWorld.Manager, which is the static
 * SaveManager.Instance, so a test has to open its world before it uses the manager. The nested
 * DiamondGift stands for another object in the scene that changes the balance behind the garage's
 * back.
 */
using OrbitRally.Engine.Core;
using OrbitRally.Game.Persistence;

namespace OrbitRally.Tests.Garage;

public sealed class CharacterSelectionTests
{
    /// <summary>
    /// Fifteen entries for fourteen names, one per car position: car7 comes twice because positions
    /// 6 and 7 share that sound. The order matters, since the test compares the sequence of stop
    /// calls exactly.
    /// </summary>
    private static readonly string[] AllEngineSoundsStopped =
    {
        "car1", "car2", "car3", "car4", "car5", "car6", "car7", "car7",
        "car8", "car9", "car10", "car11", "car12", "car13", "car14",
    };

    [Fact]
    public void First_visit_buys_the_first_car_and_only_then_lets_the_player_go_on()
    {
        // With no arguments nothing is put in the store, so the 99 diamonds are a new player's
        // balance, and the 49 for the first car leaves 50.
        var world = GarageWorld.Open();

        Assert.Equal("BUY : 49", world.Label);
        Assert.Equal("1", world.Power);
        Assert.Equal("99", world.Balance);
        Assert.Equal(new[] { 0 }, world.ShownCars);
        Assert.False(world.NotEnoughShown);
        Assert.False(world.NotSelectedShown);

        // Nothing is chosen yet, so the click must be refused in three ways: a log line, a visible
        // message and no scene load queued.
        world.Click("go");
        Assert.Contains("not Selected", world.Log.Messages);
        Assert.True(world.NotSelectedShown);
        Assert.Empty(world.Runtime.Scenes.PendingLoads);

        world.Click("buySet");
        Assert.Equal("50", world.Balance);
        Assert.Equal("CURRENT", world.Label);
        Assert.Equal(("play", "car1"), world.Audio.Calls[^1]);
        // The fallback of -1 tells a key that was never written from a stored position 0.
        Assert.Equal(0, world.Store.GetInt(PreferenceKeys.CharacterSelected, -1));
        Assert.True(GarageWorld.Manager.IsCarOwned(0));
        Assert.False(world.NotSelectedShown);

        // The garage leaves the time scale as it finds it, and the load runs on regardless.
        world.Runtime.Time.TimeScale = 0f;
        world.Click("go");
        Assert.True(world.Selection.lodingUI.ActiveSelf);
        Assert.Equal(0f, world.Runtime.Time.TimeScale);
        // The panel is up after the click's own frame; the further frames let the load finish and
        // the scene change.
        world.Frames(10);
        Assert.Equal("PlanetSelect", world.SceneName);
        Assert.Equal(0, world.Runtime.Faults.Count);
    }

    [Fact]
    public void A_short_balance_buys_nothing_and_says_so_until_the_next_browse()
    {
        var world = GarageWorld.Open();
        world.Click("buySet");
        Assert.Equal("50", world.Balance);

        // Each pass browses one car on from position 0, so the 50 left faces prices of 450 and
        // then 399.
        foreach (var (label, power) in new[] { ("BUY : 450", "3"), ("BUY : 399", "2") })
        {
            world.Click("next");
            // On the second pass the message was still up from the first refusal, so this shows
            // that browsing hides it.
            Assert.False(world.NotEnoughShown);
            Assert.Equal(label, world.Label);
            Assert.Equal(power, world.Power);
            // Cleared so that the exact comparison below sees only this refusal's message.
            world.Log.Clear();

            world.Click("buySet");

            Assert.True(world.NotEnoughShown);
            Assert.Equal(new[] { "Not enough Daimonds" }, world.Log.Messages);
            Assert.Equal(label, world.Label);
            Assert.Equal("50", world.Balance);
            Assert.Equal(50, GarageWorld.Manager.state.Diamonds);
            // carOwned is a bit mask by position: 1 means that only bit 0, the first car, is
            // owned.
            Assert.Equal(1, GarageWorld.Manager.state.carOwned);
            Assert.Equal(0, world.Store.GetInt(PreferenceKeys.CharacterSelected, -1));
        }
    }

    // The garage's whole price and power table: each car shows both, and costs exactly its price.
    [Theory]
    [InlineData(0, 49, "1")]
    [InlineData(1, 450, "3")]
    [InlineData(2, 399, "2")]
    [InlineData(3, 799, "3")]
    [InlineData(4, 999, "4")]
    [InlineData(5, 1111, "4")]
    [InlineData(6, 1499, "6")]
    [InlineData(7, 1899, "7")]
    [InlineData(8, 2200, "8")]
    [InlineData(9, 2250, "8")]
    [InlineData(10, 3500, "10")]
    [InlineData(11, 3333, "9")]
    [InlineData(12, 2999, "8")]
    [InlineData(13, 4999, "12")]
    [InlineData(14, 6999, "15")]
    public void Each_car_shows_its_price_and_power_and_an_exact_balance_buys_it_leaving_nothing(int position, int price, string power)
    {
        // The stored position opens the garage directly on the car under test, and the balance
        // equals its price, so a check that demanded more than the price would fail here.
        var world = GarageWorld.Open(diamonds: price, storedPosition: position);
        Assert.Equal("BUY : " + price, world.Label);
        Assert.Equal(power, world.Power);

        world.Click("buySet");

        Assert.Equal("0", world.Balance);
        Assert.Equal("CURRENT", world.Label);
        Assert.True(GarageWorld.Manager.IsCarOwned(position));
        Assert.False(world.NotEnoughShown);
        Assert.Equal(position, world.Store.GetInt(PreferenceKeys.CharacterSelected, -1));
    }

    [Fact]
    public void Choosing_a_car_already_owned_makes_it_current_and_costs_nothing()
    {
        // The mask 0b11 owns positions 0 and 1. Position 1 is also the stored choice, yet the
        // label is SELECT: a stored choice does not count as chosen on this visit.
        var world = GarageWorld.Open(diamonds: 1000, owned: 0b11, storedPosition: 1);
        Assert.Equal("SELECT", world.Label);

        world.Click("buySet");

        Assert.Equal("CURRENT", world.Label);
        Assert.Equal("1000", world.Balance);
        Assert.Equal(1000, GarageWorld.Manager.state.Diamonds);
        Assert.False(world.NotEnoughShown);
    }

    /// <summary>
    /// The position shown is the start plus or minus the clicks, wrapped over fifteen cars: 9 and
    /// three nexts give 12, 0 and one previous gives 14, and fifteen clicks from 5 come back to 5.
    /// </summary>
    [Theory]
    [InlineData(0, "previous", 1, 14, "BUY : 6999", "15")]
    [InlineData(14, "next", 1, 0, "BUY : 49", "1")]
    [InlineData(0, "next", 1, 1, "BUY : 450", "3")]
    [InlineData(3, "previous", 2, 1, "BUY : 450", "3")]
    [InlineData(9, "next", 3, 12, "BUY : 2999", "8")]
    [InlineData(5, "next", 15, 5, "BUY : 1111", "4")]
    [InlineData(5, "previous", 15, 5, "BUY : 1111", "4")]
    public void Browsing_wraps_round_both_ends_and_shows_one_car_with_its_price_and_power(int start, string button, int clicks, int shown, string label, string power)
    {
        var world = GarageWorld.Open(storedPosition: start);
        Assert.Equal(new[] { start }, world.ShownCars);

        world.Click(button, clicks);

        Assert.Equal(new[] { shown }, world.ShownCars);
        Assert.Equal(label, world.Label);
        Assert.Equal(power, world.Power);
    }

    [Fact]
    public void A_visit_and_every_browse_start_unchosen_even_on_an_owned_current_car()
    {
        // Bits 0 and 2 are set, so positions 0 and 2 are owned and position 1 is on sale.
        var world = GarageWorld.Open(diamonds: 10, owned: 0b101, storedPosition: 2);
        Assert.Equal("SELECT", world.Label);
        world.Click("go");
        Assert.True(world.NotSelectedShown);

        world.Click("buySet");
        Assert.Equal("CURRENT", world.Label);
        Assert.False(world.NotSelectedShown);
        Assert.Equal("10", world.Balance);

        // Away to a car on sale and to an owned one: neither is current.
        foreach (var label in new[] { "BUY : 450", "SELECT" })
        {
            // From position 2 the first pass lands on 1, which is on sale, and the second on 0,
            // which is owned.
            world.Click("previous");
            Assert.Equal(label, world.Label);
            Assert.False(world.NotSelectedShown);
            world.Log.Clear();
            world.Click("go");

            Assert.Equal(new[] { "not Selected" }, world.Log.Messages);
            Assert.True(world.NotSelectedShown);
            Assert.Empty(world.Runtime.Scenes.PendingLoads);
        }

        // A browse hides the message again; choosing again rewrites the key and restarts the sound.
        world.Click("next", 2);
        Assert.False(world.NotSelectedShown);
        world.Click("buySet");
        // The car is already current here, and a repeated click must still be accepted and leave
        // it so.
        world.Click("buySet");
        Assert.Equal("CURRENT", world.Label);
        Assert.Equal(new[] { ("play", "car3"), ("play", "car3") }, world.Audio.Calls.Where(c => c.Action == "play").TakeLast(2));
        Assert.Equal(2, world.Store.GetInt(PreferenceKeys.CharacterSelected, -1));
    }

    /// <summary>
    /// Up to position 6 the sound's number is the position plus one; position 7 repeats car7, and
    /// from 8 on number and position are equal.
    /// </summary>
    [Theory]
    [InlineData(0, "car1")]
    [InlineData(5, "car6")]
    [InlineData(6, "car7")]
    [InlineData(7, "car7")]
    [InlineData(8, "car8")]
    [InlineData(14, "car14")]
    public void Making_a_car_current_plays_its_engine_sound(int position, string sound)
    {
        // The shift sets only this car's bit, 1 << 5 being 32 for position 5, so the click selects
        // an owned car and needs no diamonds.
        var world = GarageWorld.Open(owned: 1 << position, diamonds: 0, storedPosition: position);
        world.Audio.Calls.Clear();

        world.Click("buySet");

        Assert.Equal(new[] { ("play", sound) }, world.Audio.Calls);
    }

    [Fact]
    public void Browsing_stops_every_engine_sound_in_order()
    {
        var world = GarageWorld.Open();
        world.Click("buySet");
        world.Audio.Calls.Clear();

        world.Click("next");
        Assert.Equal(AllEngineSoundsStopped.Select(name => ("stop", name)), world.Audio.Calls);

        world.Audio.Calls.Clear();
        world.Click("previous");
        Assert.Equal(AllEngineSoundsStopped.Select(name => ("stop", name)), world.Audio.Calls);
        Assert.Empty(world.Log.Warnings);
    }

    [Fact]
    public void A_balance_changed_elsewhere_shows_by_the_next_frame_and_can_pay_for_a_car()
    {
        var world = GarageWorld.Open();
        world.Click("next");
        world.Click("buySet");
        Assert.True(world.NotEnoughShown);
        var shown = world.Balance;

        world.Frames(3);
        // Same compares the string instance, so idle frames must not write the balance text anew.
        Assert.Same(shown, world.Balance);

        // A chest in the scene pays out in its own frame step, after the garage's.
        world.Runtime.Scenes.ActiveScene.CreateObject("chest").AddComponent<DiamondGift>().amount = 400;
        // Two frames are needed: the gift pays after the garage's step in the first, and the
        // garage shows 99 + 400 = 499 in the second.
        world.Frames(2);
        Assert.Equal("499", world.Balance);

        world.Click("buySet");
        Assert.Equal("CURRENT", world.Label);
        Assert.Equal("49", world.Balance);
        Assert.False(world.NotEnoughShown);
    }

    /// <summary>
    /// Valid positions run from 0 to 14, so 15 and -1 are the nearest values outside on either
    /// side.
    /// </summary>
    [Theory]
    [InlineData(99)]
    [InlineData(-1)]
    [InlineData(15)]
    [InlineData(int.MinValue)]
    public void A_stored_position_outside_the_list_shows_the_first_car_with_a_warning(int stored)
    {
        var world = GarageWorld.Open(storedPosition: stored);

        Assert.Equal(new[] { 0 }, world.ShownCars);
        Assert.Equal("BUY : 49", world.Label);
        Assert.Equal("1", world.Power);
        Assert.Contains(world.Log.Warnings, w => w.Contains(stored.ToString(), StringComparison.Ordinal));
        // Opening the garage leaves the bad value in the store; only choosing a car, as at the end
        // of this test, overwrites it.
        Assert.Equal(stored, world.Store.GetInt(PreferenceKeys.CharacterSelected));
        Assert.Equal(0, world.Runtime.Faults.Count);

        // Browsing starts from the car shown, position 0, and not from the stored number, so one
        // step back wraps to 14.
        world.Click("previous");
        Assert.Equal(new[] { 14 }, world.ShownCars);
        world.Click("next");
        world.Click("buySet");
        Assert.Equal(0, world.Store.GetInt(PreferenceKeys.CharacterSelected, -1));
    }

    /// <summary>
    /// Pays its amount once, straight into the saved state, without telling the garage.
    /// </summary>
    private sealed class DiamondGift : Component
    {
        public int amount;

        protected internal override void OnFrame()
        {
            if (amount == 0)
            {
                return;
            }

            SaveManager.Instance.state.Diamonds += amount;
            SaveManager.Instance.Save();
            // Zero marks the gift as paid, so later frames return early.
            amount = 0;
        }
    }
}
