-- Entry of the screens. The host runs this file, calls Main, then runs Logic/Game and Logic/Network and
-- calls Game.OnInitOK; Update runs every frame after that.

local loadingReported = false

function Main()
  MyDebug.HLog("Main")
end

-- the first frame after start-up: every scene object has started, so the loading bar can be completed
function Update(deltaTime, unscaledDeltaTime)
  if not loadingReported and Game ~= nil and Game.inited then
    loadingReported = true
    Game.LoadingDone()
  end
end
