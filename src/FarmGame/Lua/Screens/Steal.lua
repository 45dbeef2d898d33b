-- Stealing: look for a victim (searching animation while "steal/info" runs), the victim's name and avatar,
-- another victim through a video, and the way home. The HUD swaps the own farm's buttons for the victim's bar.

Steal = Steal or {}
Steal.visiting = false
Steal.searching = false

local SearchFor = 15

function Steal.Bind(panels)
  Steal.panels = panels
end

function Steal.Enter()
  if Steal.searching or Steal.visiting then return end
  Steal.searching = true
  Ui.Hold(Hud.root, "OwnButtons/StealBtn")
  KLuaFunction.ShowSearchingVictimPanel()
  KLuaFunction.OnClickChangeToVictim(function()
    Steal.searching = false
    Steal.visiting = true
    KLuaFunction.HideSearchingVictimPanel()
    Ui.Release(Hud.root, "OwnButtons/StealBtn")
    Game.HideAllPanels()
    Hud.ShowVictimFarm()
  end)
  -- no reply: stop searching, the farm stays as it was
  LuaHelper.After(SearchFor, function()
    if not Steal.searching then return end
    Steal.searching = false
    KLuaFunction.HideSearchingVictimPanel()
    Ui.Release(Hud.root, "OwnButtons/StealBtn")
  end)
end

function Steal.ChangeVictim()
  if Ui.IsHeld(Hud.root, "VictimBar/ChangeVictimBtn") or not Ui.VideoFree() then return end
  Ui.Hold(Hud.root, "VictimBar/ChangeVictimBtn", "Hint")
  KLuaFunction.OnChangeAnotherVictim("", "", 0, function()
    Ui.Release(Hud.root, "VictimBar/ChangeVictimBtn")
    -- the player may have gone home meanwhile
    if Steal.visiting then
      KLuaFunction.ShowTip("换了一家农场")
      Hud.VictimTip()
    end
  end)
end

function Steal.GoHome()
  KLuaFunction.OnClickChangeToNormal(function()
    Steal.visiting = false
    RedCoin.Hide(3)
    Hud.ShowOwnFarm()
  end)
end

-- a free steal has no callback of its own: the tip follows the bonus once a second
function Steal.Tick()
  if Steal.visiting then Hud.VictimTip() end
end

-- the card reads "<name>的农场"; a missing name becomes the facade's stand-in
function Game.SetVictimName(name)
  Game.state.victimName = name
  if Hud.root == nil then return end
  local label = LuaHelper.ChildText(Hud.root, "VictimBar/VictimCard/VictimName")
  KLuaFunction.GetNameStr(name, label)
  label.text = label.text .. "的农场"
end

function Game.SetVictimImg(url)
  Game.state.victimImg = url
  if Hud.root == nil then return end
  KLuaFunction.ChangeIconImg(url, LuaHelper.ImagesOf(LuaHelper.ChildImage(Hud.root, "VictimBar/VictimCard/VictimImg")))
end
