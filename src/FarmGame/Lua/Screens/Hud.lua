-- The farm HUD: balance, player, today's videos, the farm buttons and the tip line.

Hud = Hud or {}

-- as FarmScreensHud.GainStart: right of the balance bar
local GainStart = Vector2(520, -93)
-- payments announced for the balance push that follows; a change announced in the same push adds to them
local pushGain = 0
local OwnTip = "作物成熟后点一下红包就能收获"
local RipeTip = "红包树成熟了，点红包收获红包币"
local LockedTip = "点“解锁”开一块地，就会种下红包树"

function Hud.Bind(hud)
  Hud.root = hud
  Ui.Click(hud, "OwnButtons/WaterBtn", Hud.OnWater)
  Ui.Click(hud, "OwnButtons/ManureBtn", Hud.OnManure)
  Ui.Click(hud, "OwnButtons/OrderBtn", function() Order.Open() end)
  Ui.Click(hud, "OwnButtons/ChipsBoxBtn", function() ChipsBox.Open() end)
  Ui.Click(hud, "OwnButtons/StealBtn", function() Steal.Enter() end)
  Ui.Click(hud, "TopBar/CoinBar/CashBtn", function() CashOut.Open() end)
  Ui.Click(hud, "VictimBar/ChangeVictimBtn", function() Steal.ChangeVictim() end)
  Ui.Click(hud, "VictimBar/HomeBtn", function() Steal.GoHome() end)
  Ui.Click(hud, "TopBar/User/SettingsBtn", function() Settings.Open() end)
  Hud.ShowCoin()
end

function Hud.Refresh()
  if Hud.root == nil then return end
  Ui.Text(Hud.root, "TopBar/AdCountTxt", "今日视频 " .. tostring(KLuaFunction.GetDailyAdCount()) .. "/150")
  if not Steal.visiting and not Steal.searching then Hud.FarmTip() end
end

-- "60秒", "1分45秒", "1小时02分": whole seconds below a hundred, as the guide says it
function Hud.Duration(seconds)
  if seconds >= 3600 then return string.format("%d小时%02d分", seconds // 3600, (seconds % 3600) // 60) end
  if seconds >= 100 then return string.format("%d分%02d秒", seconds // 60, seconds % 60) end
  return tostring(seconds) .. "秒"
end

-- the tip line on the own farm says what the plots wait for: a first unlock, the next ripening, or a harvest
function Hud.FarmTip()
  if KLuaFunction.HasRipePlot() then
    Hud.Tip(RipeTip)
    return
  end
  local left = KLuaFunction.SecondsUntilNextRipe()
  if left > 0 then
    Hud.Tip("红包树还要" .. Hud.Duration(left) .. "成熟，先玩下面的消除攒分数吧")
  elseif not KLuaFunction.HasUnlockedPlot() then
    Hud.Tip(LockedTip)
  else
    Hud.Tip(OwnTip)
  end
end

function Hud.ShowCoin()
  if Hud.root ~= nil then Ui.Text(Hud.root, "TopBar/CoinBar/CoinNum", tostring(Screens.coin)) end
end

function Hud.Tip(text)
  if Hud.root ~= nil then Ui.Text(Hud.root, "TipLine/TipTxt", text) end
end

function Hud.OnWater()
  if not KLuaFunction.HasGrowingPlot() then
    KLuaFunction.ShowTip(KLuaFunction.HasUnlockedPlot() and "作物都成熟了，收获后再浇水吧" or "先解锁一块地，种下作物再浇水")
    return
  end
  if not Ui.VideoFree() then return end
  Ui.Hold(Hud.root, "OwnButtons/WaterBtn", "Hint")
  KLuaFunction.WaterLandPost("", "", 0, function()
    Ui.Release(Hud.root, "OwnButtons/WaterBtn")
    Hud.Refresh()
    KLuaFunction.ShowTip("浇水成功，作物长得更快了")
  end)
end

function Hud.OnManure()
  if not KLuaFunction.HasUnmanuredPlot() then
    KLuaFunction.ShowTip(KLuaFunction.HasUnlockedPlot() and "这一季的作物都施过肥了，收获后再来吧" or "先解锁一块地，种下作物再施肥")
    return
  end
  if not Ui.VideoFree() then return end
  Ui.Hold(Hud.root, "OwnButtons/ManureBtn", "Hint")
  KLuaFunction.ManureLandPost("", "", 0, function()
    Ui.Release(Hud.root, "OwnButtons/ManureBtn")
    Hud.Refresh()
    KLuaFunction.ShowTip("施肥成功，这一季红包更多了")
  end)
end

function Hud.ShowOwnFarm()
  if Hud.root == nil then return end
  Ui.Show(Hud.root, "OwnButtons", true)
  Ui.Show(Hud.root, "TopBar/User", true)
  Ui.Show(Hud.root, "VictimBar", false)
  Hud.FarmTip()
end

function Hud.ShowVictimFarm()
  if Hud.root == nil then return end
  Ui.Show(Hud.root, "OwnButtons", false)
  Ui.Show(Hud.root, "TopBar/User", false)
  Ui.Show(Hud.root, "VictimBar", true)
  Hud.VictimTip()
end

-- the free plot's steal button carries a hand; once it was used there is none to point at
function Hud.VictimTip()
  if KLuaFunction.GetStealBonus() > 0 then
    Hud.Tip("点成熟作物上的红包就能偷，带小手的那块免费")
  else
    Hud.Tip("点成熟作物上的红包就能偷，每次要看一个视频")
  end
end

function Game.SetCoinNum(num)
  Game.state.coin = num
  Screens.coin = num
  pushGain = 0
  Hud.ShowCoin()
end

-- the chips just gained: a "+N" rising from the balance and coins flying across the screen
function Game.SetGainCoinNum(num)
  Game.state.gainCoin = num
  Screens.gain = num
  if Hud.root == nil or num == nil or num <= 0 then return end
  pushGain = pushGain + num
  Hud.RiseBeside(pushGain)
  KLuaFunction.RedCoinFly_N(nil)
  KLuaFunction.PlayAudio(6)
end

local AwayTips = {
  away = { more = "你不在的时候，作物长出了 %d 红包币", less = "你不在的时候，红包币少了 %d" },
  home = { more = "偷菜回来，家里的作物又长出了 %d 红包币" },
}

-- a change of the balance no payment announced: a tenth of a crop grown, the crops grown during a visit or
-- while the game was closed; "+N" rises beside the balance, and a visit or an absence also says why
function Game.ShowCoinChange(num, why)
  Game.state.coinChange = num
  if Hud.root == nil or num == nil or num == 0 then return end
  Hud.RiseBeside(pushGain + num)
  local tips = AwayTips[why]
  local tip = tips and (num > 0 and tips.more or tips.less)
  if tip ~= nil then KLuaFunction.ShowTip(string.format(tip, math.abs(num))) end
end

function Hud.RiseBeside(num)
  local label = LuaHelper.ChildText(Hud.root, "GainTxt")
  label.text = (num > 0 and "+" or "") .. tostring(num)
  KLuaFunction.StartFlyTxt(label, GainStart)
end

function Game.SetUserId(num)
  Game.state.userId = num
  if Hud.root == nil then
    LuaHelper.SetText(nil, "UserIdNum", "ID:" .. tostring(num))
  else
    Ui.Text(Hud.root, "TopBar/User/UserIdNum", "ID:" .. tostring(num))
  end
end

function Game.SetWeChatUserName()
  Game.state.nameRequested = true
  if Hud.root == nil then return end
  KLuaFunction.GetWeChatNameStr(LuaHelper.ChildText(Hud.root, "TopBar/User/UserName"))
end

function Game.SetWeChatUserIcon()
  Game.state.iconRequested = true
  if Hud.root == nil then return end
  KLuaFunction.ChangeWeChatIconImg(LuaHelper.ImagesOf(LuaHelper.ChildImage(Hud.root, "TopBar/User/UserIcon")))
end
