/*
 * Builds the scene in one pass: sky and camera first, then a window whose buttons and inputs are
 * wired to tool components on a single "DevToolsUI" object. The components are added before the
 * controls, because the buttons take their methods as click handlers and CreateUserInfo is handed
 * the text inputs. After Build returns, control passes through those clicks alone.
 */
using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// "DevTools" (open it with --scene DevTools): the developer's buttons that write the experience
/// table, a user record and clear marks, the data folder's path, and a way straight to course 1's
/// result screen. The hidden unlock sequence works here as on the menu.
/// </summary>
public static class DevToolsScene
{
    public const string Name = "DevTools";

    public static void Register(Engine engine) => engine.Scenes.Register(Name, _ => Build());

    public static void Build()
    {
        // The flag is static, so it outlasts this scene until other code sets it again.
        LevelStatus.canMove = false;
        new SceneObject("Sky").AddComponent(new Sky { Look = SkyLooks.Get(SkyLooks.DayCloudy).Look.Clone() });
        new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent(new Camera { FieldOfView = 50 });
        var root = new UiComponent("DevTools") { Size = new Vector2(1280, 720) };
        var win = root.AddChild(UiKit.Window("Comp_DevTools", "Developer tools", 1160, 640, closeButton: false));
        win.Position = new Vector2(60, 40);

        // The label starts empty and is handed to ShowPersistantPath below.
        var path = win.AddChild(UiKit.Label("Text_DataFolder", "", 16, UiTheme.Default.Muted));
        path.Position = new Vector2(40, UiKit.HeaderHeight + 12);

        var o = new SceneObject("DevToolsUI");
        o.AddComponent(new UiPanel { Ui = root });
        o.AddComponent(new ShowPersistantPath { Text = path });
        o.AddComponent<CheatCode>();
        var exp = o.AddComponent<CreateEXPList>();
        var clear = o.AddComponent<CreateLevelClearProgress>();
        var open = o.AddComponent<OpenAllLevels>();
        var user = o.AddComponent<CreateUserInfo>();

        (string title, Action click)[] actions =
        [
            ("Write EXP table", exp.CreateList),
            ("Clear levels 1-12", clear.Create),
            ("Open all levels", open.Open),
            ("Finish course 1", () => ArriveNow.Open(1)),
        ];
        // Buttons are 250 wide at a step of 272, so the fourth ends at 40 + 816 + 250 = 1106
        // inside the 1160 window; a fifth would run past the edge. The primary style goes by
        // position, so reordering the actions moves it.
        for (int i = 0; i < actions.Length; i++)
        {
            var b = win.AddChild(UiKit.Button("Button_Tool" + i, actions[i].title, i == 3 ? UiButtonStyle.Primary : UiButtonStyle.Secondary, 250, 54));
            b.Position = new Vector2(40 + i * 272, UiKit.HeaderHeight + 50);
            b.Click.Set(actions[i].click);
        }

        string[] names =
        [
            SaveData.User.ID, SaveData.User.Name, SaveData.User.AvatarURL, SaveData.User.EMail, SaveData.User.Level,
            SaveData.User.Exp, SaveData.User.Gem, SaveData.User.TotalScore, SaveData.User.TotalArrival, SaveData.User.TotalDeath,
        ];
        var fields = new UiTextInput[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            // Two columns filled row by row: index 5 gives x = 580 and row 5 / 2 = 2, which is 128
            // below the first row.
            float x = 40 + (i % 2) * 540, y = UiKit.HeaderHeight + 140 + (i / 2) * 64;
            var label = win.AddChild(UiKit.Label("Label_" + names[i], names[i], 18));
            label.Position = new Vector2(x, y + 10);
            fields[i] = win.AddChild(UiKit.Input("Input_" + names[i], names[i], 320));
            fields[i].Position = new Vector2(x + 170, y);
        }
        // These indices follow the order of the names array. All the inputs have one type, so an
        // entry inserted or moved there would pair labels with the wrong fields without a compile
        // error.
        user.userID = fields[0]; user.userName = fields[1]; user.userAvataURL = fields[2]; user.EMail = fields[3];
        user.userLevel = fields[4]; user.userExp = fields[5]; user.userGem = fields[6];
        user.totalScore = fields[7]; user.totalArrival = fields[8]; user.totalDeath = fields[9];
        var write = win.AddChild(UiKit.Button("Button_WriteUser", "Write user record", UiButtonStyle.Success, 280, 54));
        write.Position = new Vector2(440, 640 - 80);
        write.Click.Set(user.Create);
    }
}
