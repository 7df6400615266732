/*
 * Keeps the road ahead of the rider filled by moving existing objects instead of making new ones
 * during the ride. InitItemWeapon and InitCar lay out the first pick-ups and cars as two chains,
 * each object beyond the one before; SpawnItem and SpawnCar later send one to the far end of its
 * chain. lastPositionItem and lastCar mark those ends, so every placement must move them on.
 * ResetRoad treats the road pieces as a ring, with Constants.INDEX_ROAD as the current place in
 * it.
 */
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

/// <summary>Placing and recycling the weapon pick-ups, the traffic and the road ring.</summary>
public sealed partial class GameController
{
    private float RiderZ => thisTransform?.Position.Z ?? 0;

    public void InitItemWeapon()
    {
        if (itemsPrefabs.Length == 0)
        {
            Log.Warn("no weapon pick-up templates: the road has no pick-ups");
            return;
        }
        if (itemsPrefabs.Length == 1) Log.Warn("one weapon pick-up template: every pick-up uses it");
        for (var i = 0; i < maxSpawnItem; i++)
        {
            var item = Engine.Instantiate(itemsPrefabs[NextItemTemplate()]);
            items.Add(item);
            item.Transform.SetParent(itemParent, true);
            var x = Random.Range(-4, 3);
            var z = i == 0 ? RiderZ + 500 : lastPositionItem + Random.Range(100, 199);
            lastPositionItem = z;
            item.Transform.Position = new Vector3(x, 1, z);
        }
    }

    /// <summary>Never the template used last; with a single template there is no other to draw, so it is reused.</summary>
    private int NextItemTemplate()
    {
        // Without this exit a single template would loop forever: lastRandomItem starts at 0, and
        // 0 would be the only possible draw.
        if (itemsPrefabs.Length < 2) return 0;
        int index;
        do
        {
            index = Random.Range(0, itemsPrefabs.Length - 1);
        }
        while (index == lastRandomItem);
        lastRandomItem = index;
        return index;
    }

    /// <summary>
    /// Counts from the furthest pick-up, not from the rider: with the last at 2400 and a draw of
    /// 150 it lands at 2550.
    /// </summary>
    public void SpawnItem(SceneObject item)
    {
        var x = Random.Range(-4, 3);
        lastPositionItem += Random.Range(100, 199);
        item.Transform.Position = new Vector3(x, 1, lastPositionItem);
        item.GetComponent<ItemWeapon>()?.SetStateAnimation(false);
    }

    public void InitCar()
    {
        // Taken before the loop because PlaceFirstTime removes each car from carsPrefabs; a bound
        // read from the shrinking list would stop halfway.
        maxSpawnCar = carsPrefabs.Count;
        if (maxSpawnCar == 0) return;
        for (var i = 0; i < maxSpawnCar; i++) PlaceFirstTime(i);
    }

    private void PlaceFirstTime(int i)
    {
        var index = Random.Range(0, carsPrefabs.Count - 1);
        var car = carsPrefabs[index];
        carsPrefabs.RemoveAt(index);
        cars.Add(car);
        car.Owner.SetActive(true);
        car.EnableAnimator(false);
        car.shadowRacer?.SetActive(true);
        var lane = Random.Range(-1, 1);
        car.positionX = lane;
        if (car.isEnemy) carsEmemy.Add(car);
        if (Random.Range(1, 19) == 10 && car.Owner.CompareTag(Constants.CAR_TAG)) car.isIdle = true;
        // Has to follow the idle roll, since RollDirection leaves idle cars alone.
        RollDirection(car);
        var z = i == 0 || lastCar is null ? RiderZ + 250 : lastCar.GetStartPosition() + Random.Range(23, 32);
        currentPositionCar = z;
        car.Transform.Position = new Vector3(lane * Constants.itemRandomRankx, 0, z);
        lastCar = car;
        car.Speed = 0;
    }

    private void RollDirection(Car car)
    {
        if (Random.Range(0, 5) != 3 || car.isIdle) return;
        if (car.Owner.CompareTag(Constants.CAR_TAG) || car.Owner.CompareTag(Constants.ENEMY_TAG)) car.isDirection = true;
    }

    public void SetSpeedCar(int speed)
    {
        for (var i = 0; i < cars.Count; i++) cars[i].Speed = speed;
    }

    public void SpawnCar(Car carObject)
    {
        var lane = Random.Range(-1, 1);
        carObject.positionX = lane;
        if (Random.Range(0, 10) == 5 && carObject.Owner.CompareTag(Constants.CAR_TAG)) carObject.isIdle = true;
        RollDirection(carObject);
        // Before any car is placed there is no chain end, so the distance counts from the car's
        // own position.
        var from = lastCar ?? carObject;
        var z = from.GetStartPosition() + Random.Range(20, 29);
        currentPositionCar = z;
        carObject.Transform.Position = new Vector3(lane * Constants.itemRandomRankx, 0, z);
        lastCar = carObject;
        // A car placed while no ride is going on stands still until SetSpeedCar, which
        // playContious calls, sets them all moving.
        carObject.Speed = gameState == GameState.PLAYING ? Constants.SPEED_CAR : 0;
    }

    public void CheckRacerTargetCar(Car car)
    {
        // A target that is some other car is kept.
        if (racer is not null && racer.target == car) racer.target = null;
    }

    /// <summary>Butts the next piece of the ring against the far end of the one the rider has just entered.</summary>
    public void ResetRoad()
    {
        if (roads.Length == 0) return;
        var k = Constants.INDEX_ROAD;
        var current = roads[k];
        var endZ = current.GetComponent<Road>()?.GetLocalPositionEnd() ?? 0;
        var baseZ = current.Transform.Position.Z;
        Constants.INDEX_ROAD += 1;
        if (Constants.INDEX_ROAD > roads.Length - 1) Constants.INDEX_ROAD = 0;
        var next = roads[Constants.INDEX_ROAD];
        var startZ = next.GetComponent<Road>()?.GetLocalPositonStart() ?? 0;
        // With the current piece at 300, its end at 50 and the next start at -50, this gives 300 +
        // 50 + 50 - 0.01 = 399.99. The 0.01 makes the pieces overlap slightly, so no gap opens
        // between them.
        next.Transform.Position = new Vector3(0, 0, baseZ + endZ - startZ - 0.01f);
    }

    public void GetListPositionCar()
    {
        lstPositionCar.Clear();
        for (var i = 0; i < cars.Count; i++)
        {
            // Stored before ResetCar, so the list holds where each car stood when the call was
            // made.
            lstPositionCar.Add(cars[i].Transform.Position);
            cars[i].ResetCar(true);
        }
        if (warning is { ActiveSelf: true }) warning.SetActive(false);
    }
}
