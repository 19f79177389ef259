/*
 * Saves a small hand-made map to the custom map folder and has a MiniMapCreator lay it out under a
 * picture root in a headless engine. The map file, the scene, the root and the markers are made
 * first, because adding the creator does the placing and the checks follow without running a
 * frame. The results are read back from the root's children and from the markers. The state reset
 * sits in the finally block, so it also runs when a check fails.
 */
using System.Numerics;
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;

namespace Rolvia.Tests.Maps;

public class MiniMapCreatorTests
{
    [Fact]
    public void The_picture_scene_places_substitutes_and_the_save_points_as_the_game_does()
    {
        Log.WriteToConsole = false;
        using var host = new HeadlessHost();
        GameBoot.Install(host.Engine);
        try
        {
            var map = KeyedFileCache.Empty("x");
            map.Save("MapItem", new MapItem { MapName = "Pic" });
            map.Save("LevelInfoTime", Levelnfo.LevelTime.Daytime);
            map.Save("LevelInfoWeather", Levelnfo.LevelWeather.Sunny);
            // The scale of 3 is saved to be ignored: the Destination is expected at scale one
            // further down.
            map.Save("Destination", MapTestKit.At(0, 0, 40, scale: 3));
            // A yaw near a right angle becomes a direction: 87 is expected as West. The point is
            // saved at height 0 and expected at height 1. SavePoint2 is left out of the map, so it
            // must stay disabled.
            map.Save("SavePoint1", MapTestKit.At(0, 0, 10, yaw: 87));
            map.Save("SavePoint3", MapTestKit.At(0, 0, 20, yaw: 355));
            // Of these names just the first may give a piece. The unknown one and the one with a
            // parent path are dropped without stopping the load, since the extras are still
            // expected.
            MapTestKit.Section(map, MapSection.StoneRoad, ["Straight8", "NoSuchPiece", "../Straight8"]);
            MapTestKit.Section(map, MapSection.Extras, ["Lamp", "ScoreBall"]);
            Directory.CreateDirectory(DataFolder.GetFullPath("Maps"));
            File.WriteAllBytes(DataFolder.GetFullPath(SaveData.CustomMap("pic")), map.GetRawBytes());

            host.Engine.Scenes.Register("Pictures", _ => { });
            host.Load("Pictures");
            var root = new SceneObject("Picture");
            var markers = LevelMarkers.CreateRoot();
            markers.Transform.SetParent(root.Transform, worldPositionStays: false);
            var creator = new SceneObject("Creator").AddComponent(new MiniMapCreator { LoadMapName = "pic", savePoints = markers.Transform, root = root.Transform });

            var placed = root.Transform.Children.Select(c => c.SceneObject.Name).ToList();
            Assert.Contains("Straight8", placed);
            Assert.Single(placed, n => n == "Straight8");
            Assert.Contains("Lamp", placed);
            Assert.Contains("ScoreBall", placed);   // left out only while a lost life is being replayed
            var points = markers.GetComponentsInChildren<SavePoints>(includeInactive: true);
            var one = points.Single(p => p is SavePoint1);
            Assert.True(one.isEnable);
            Assert.Equal(GE.Direction.West, one.direction);
            Assert.Equal(new Vector3(0, 1, 10), one.Transform.Position);
            Assert.False(points.Single(p => p is SavePoint2).isEnable);
            Assert.True(points.Single(p => p is SavePoint3).isEnable);
            Assert.Equal(Vector3.One, markers.GetComponentInChildren<Destination>(includeInactive: true)!.Transform.LocalScale);
            Assert.NotNull(creator.placed);
        }
        finally
        {
            ClassState.ResetAll();
        }
    }
}
