-- The red-packet panels, "ShowPart" 1 to 4: 1 login, 2 harvest, 3 steal, 4 puzzle red packet. The open button
-- asks the facade (a video first unless the harvest is the day's free one), shows the gain and closes.

RedCoin = RedCoin or {}
RedCoin.panels = {}
RedCoin.harvestPlot = 0
RedCoin.stealPlot = 0
RedCoin.part = nil

local CloseAfter = 1.2
local Free = "今天第一次收获免费"
local HarvestDesc = "作物成熟啦，收下这个红包"

function RedCoin.Bind(panels)
  for part = 1, 4 do
    local panel = LuaHelper.FindChild(panels, "RedCoinPanel" .. part)
    RedCoin.panels[part] = panel
    Ui.Click(panel, "Box/OpenBtn", function() RedCoin.Open(part) end)
    Ui.Click(panel, "Box/CloseBtn", function() RedCoin.Hide(part) end)
  end
end

function RedCoin.Panel(part) return RedCoin.panels[part] end

function RedCoin.Hide(part)
  local panel = RedCoin.panels[part]
  if panel ~= nil then panel:SetActive(false) end
  if RedCoin.part == part then RedCoin.part = nil end
end

function RedCoin.HideAll()
  for part = 1, 4 do RedCoin.Hide(part) end
end

function RedCoin.Show(part)
  local panel = RedCoin.panels[part]
  if panel == nil then return end
  RedCoin.HideAll()
  RedCoin.part = part
  Ui.Text(panel, "Box/GainTxt", "")
  Ui.Text(panel, "Box/FreeTxt", "")
  Ui.Show(panel, "Box/CoinImg", true)
  Ui.Show(panel, "Box/OpenBtn/WatchAdObj", true)
  Ui.Release(panel, "Box/OpenBtn")
  panel:SetActive(true)
end

-- the reply came: the gain (pushed just before) in place of the coin, then the panel closes
local function Paid(part)
  local panel = RedCoin.panels[part]
  Ui.StopWorking(panel, "Box/OpenBtn")
  Ui.Show(panel, "Box/CoinImg", false)
  Ui.Text(panel, "Box/GainTxt", "+" .. tostring(Screens.gain) .. " 红包币")
  LuaHelper.After(CloseAfter, function()
    Ui.Release(panel, "Box/OpenBtn")
    RedCoin.Hide(part)
  end)
end

-- whether opening plays a video first: all but the day's first harvest
function RedCoin.NeedsVideo(part)
  return part ~= 2 or KLuaFunction.GetLandClaimCount() ~= 0
end

function RedCoin.Open(part)
  local panel = RedCoin.panels[part]
  if Ui.IsHeld(panel, "Box/OpenBtn") then return end
  if RedCoin.NeedsVideo(part) and not Ui.VideoFree() then return end
  Ui.Hold(panel, "Box/OpenBtn", "Text")
  Screens.gain = 0
  local done = function() Paid(part) end
  if part == 1 then
    KLuaFunction.RedCoinPost_Open("", "", 0, done)
  elseif part == 2 then
    KLuaFunction.RedCoinPost_Harvest(RedCoin.harvestPlot, "", "", 0, done)
  elseif part == 3 then
    KLuaFunction.RedCoinPost_Steal(RedCoin.stealPlot, "", "", 0, done)
  else
    KLuaFunction.RedCoinPost_Clear("", "", 0, done)
  end
end

function Game.ShowPart(part)
  Game.state.shownPart = part
  RedCoin.Show(part)
end

-- the plot to harvest: the panel says what it pays before the claim
function Game.SetHarvestBtn(num)
  Game.state.harvestBtn = num
  RedCoin.harvestPlot = num
  local panel = RedCoin.panels[2]
  if panel == nil then return end
  local gain = KLuaFunction.GetHarvestGain(num)
  Ui.Text(panel, "Box/DescTxt", gain > 0 and ("作物成熟啦，红包里有 " .. tostring(gain) .. " 红包币") or HarvestDesc)
end

function Game.SetStealBtn(num)
  Game.state.stealBtn = num
  RedCoin.stealPlot = num
end

function Game.ShowRedCoinDialogWatchAdObj(show)
  Game.state.redCoinWatchAd = show
  local panel = RedCoin.panels[2]
  if panel == nil then return end
  Ui.Show(panel, "Box/OpenBtn/WatchAdObj", show)
  Ui.Text(panel, "Box/FreeTxt", show and "" or Free)
end
