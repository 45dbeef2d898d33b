-- The farm's screens. Logic/Game loads this file after its own functions, so the functions here replace the
-- ones that only kept the value. The panels are drawn by the game scene; here they get their behaviour.

Screens = Screens or {}

-- the tables of the screens' LuaBehaviour objects; their clicks are bound in Bind, so they need no events
FarmHud = FarmHud or {}
OrderPanel = OrderPanel or {}
ChipsBoxPanel = ChipsBoxPanel or {}
CashPanel = CashPanel or {}
CashHistoryPanel = CashHistoryPanel or {}
for part = 1, 4 do _G["RedCoinPanel" .. part] = _G["RedCoinPanel" .. part] or {} end
Screens.disabled = {}
Screens.coin = 0
Screens.gain = 0

require("Screens.Ui")
require("Screens.Hud")
require("Screens.RedCoin")
require("Screens.Order")
require("Screens.ChipsBox")
require("Screens.CashOut")
require("Screens.Steal")
require("Screens.Docs")
require("Screens.Settings")

local baseInitOK = Game.OnInitOK

function Game.OnInitOK()
  baseInitOK()
  Screens.Bind()
end

-- finds the screens once; a scene without them (a test of something else) leaves every screen unbound
function Screens.Bind()
  local hud = LuaHelper.Find("FarmHud")
  local panels = LuaHelper.Find("FarmPanels")
  if hud == nil or panels == nil then return false end
  Screens.hud = hud
  Screens.panels = panels
  Hud.Bind(hud)
  RedCoin.Bind(panels)
  Order.Bind(panels)
  ChipsBox.Bind(panels)
  CashOut.Bind(panels)
  Steal.Bind(panels)
  Settings.Bind(panels)
  -- the texts open over the loading cover too, from the login screen's links
  Docs.Bind(LuaHelper.Find("DocPanels"), LuaHelper.Find("LoginDocLinks"))
  Screens.bound = true
  Screens.Tick()
  return true
end

-- once a second: today's videos, the order's countdown and, on a visit, whether a free steal is left
function Screens.Tick()
  if not Screens.bound then return end
  Hud.Refresh()
  Order.Tick()
  Steal.Tick()
  LuaHelper.After(1, Screens.Tick)
end

function Game.HideAllPanels()
  Game.state.shownPart = nil
  if not Screens.bound then return end
  RedCoin.HideAll()
  Order.Hide()
  ChipsBox.Hide()
  CashOut.Hide()
  Settings.Hide()
end

function Game.RevertAllDisabledBtns()
  Ui.ReleaseAll()
  Order.spinning = false
end

function Game.ReloginChangeToNormal()
  Steal.visiting = false
  Steal.searching = false
  if Screens.bound then Hud.ShowOwnFarm() end
end

function Game.RefreshRedeemPanel()
  if not Screens.bound then return end
  Hud.Refresh()
  CashOut.Refresh()
end

-- screenshot mode: open one screen after the game was entered; true when the name is one of them
function Screens.DebugShow(what)
  if not Screens.bound then return false end
  if what == "order" then Order.Open()
  elseif what == "chips" then ChipsBox.Open()
  elseif what == "cash" then CashOut.Open()
  elseif what == "cashhistory" then CashOut.Open(); CashOut.OpenHistory()
  elseif what == "victim" then Steal.Enter()
  elseif what == "search" then KLuaFunction.ShowSearchingVictimPanel()
  elseif what == "gain" then
    -- a gain is announced for the push that follows it; this one shows the balance as it is
    Game.SetGainCoinNum(88)
    Game.SetCoinNum(Screens.coin)
  elseif what == "settings" then Settings.Open()
  elseif what == "agreement" then Docs.Open("agreement")
  elseif what == "privacy" then Docs.Open("privacy")
  elseif string.sub(what, 1, 7) == "redcoin" then
    local part = tonumber(string.sub(what, 8)) or 2
    Game.ShowPart(part)
    if part == 2 then Game.SetHarvestBtn(1); Game.ShowRedCoinDialogWatchAdObj(false) end
    if part == 3 then Game.SetStealBtn(1) end
  else
    return false
  end
  return true
end
