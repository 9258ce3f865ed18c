#!/usr/bin/env bash
# Builds and runs every test project, then prints one totals line summed from the runners' results.
set -uo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
cd "$here"
bash scripts/setup.sh || { echo "setup failed"; exit 1; }
if ! bash scripts/build.sh Game.slnx; then
  echo "build failed"
  echo "0 passed, 1 failed, 0 skipped"
  exit 1
fi
results="$here/.test-results"
rm -rf "$results"; mkdir -p "$results"
total_pass=0; total_fail=0; total_skip=0; broken=0

# A project whose tests queue up one after another (one window, one server at a time) runs in parts, each in a
# process of its own, where no static state, server or window is shared with the other parts. A part is a list of
# test classes or methods, named from the project's root namespace; a test falls into the first part that names it,
# and whatever no part names runs in one more part. So every test runs exactly once, also one added later, and
# the names of all parts' results are checked for a test that ran twice. The lists only balance the parts' times:
# the longest tests of a queue are spread over the parts, a queue's shorter ones fill up.
# A part marked "paced:" holds tests that keep step with the wall clock and judge how smooth a motion looked; it
# sleeps most of the time, and when it wakes it must not wait behind the other parts' busy threads, so it runs in a
# session of its own and at a higher priority where the user may give one (root, as on the CI machine). Two games
# that play one radio programme or ride one ferry by the wall clock and compare what each shows are paced alike; both
# keep two games busy all the time, so they share one part, one after the other, and only one of them at a time
# runs at the raised priority beside the tests that sleep.
declare -A parts
parts[Engine.Raylib.Tests]="RenderingWindowTests.DynamicMeshesRefilledEveryFrameAndProjectedMarksAllocateNothingOnceWarm RenderingWindowTests.AFrameOfEffectsSkyFogAndAMapRenderAllocatesNothingPerFrameOnceWarm
paced: RemotePlatformWindowTests RemoteBodyWindowTests
WindowTests SignInWindowTests
GameFlowWindowTests RtlCaretWindowTests
UiWindowTests RecycledListWindowTests HumanoidContentTests TestSceneHeadlessTests RenderingWindowTests"
# The start script's own run (a build check and 600 frames in a window) is as long as the rest of its project. Its
# game keeps to its frame rate by the wall clock and sleeps between frames, so it is paced as well.
parts[Game.Desktop.Tests]="paced: RunScriptTests"
parts[Game.Tests]="paced: Net.World.Integration.JitterTests.ARemoteBodyOnACircleStaysNearItsPathAndMovesWithoutStepsThroughAJitteryServer
City.CityCrowdAllocationTests.AWarmCityWithACrowdWalkingAllocatesNothingPerFrame(spread:False,gpuSkinning:False)
City.CityCrowdAllocationTests City.CityCrowdDetailTests
paced: Net.World.Integration.JitterTests
Ui.WindowCycleTests City.CityWorldTests Net.World.Integration.NetworkSoundTests Net.World.Integration.FixtureSwitchTests Net.World.Integration.WorldFaultTests
Net.World.Integration.TwoClientWorldTests Ui.SignIn.SignInFlowTests Ui.SignIn.PhoneLinkTests Ui.SignIn.ServerSwitchTests Character.TwoClientCharacterTests
Net.Session.SignInTests Net.Session.SmallPacketsAndSilenceTests Data.CatalogSignInTests Data.ContentSignInTests Net.WorldFuzz Net.World.WorldFrameAllocationTests
Net.Session City.CityVehiclesTests
paced: City.CityRadioTests City.SharedFerryTests
City.CityFerryTests City.SharedFixturesTests
City
Ui.Framework
Ui"

# Line $2 (0-based) of project $1's parts, or nothing for the part of the rest.
part_line() { sed -n "$(($2 + 1))p" <<< "${parts[$1]}"; }
# The filter condition ($3 is ~ or !~) for entry $2 of project $1's parts. An entry with arguments names one case of
# a theory, its arguments written as the runner shows them but without spaces ("(a:1,b:2)" for "(a: 1, b: 2)"); it
# is matched by the case's display name, with the filter's brackets escaped, so a long case gets a part of its own.
part_match() {
  local entry="$2"
  if [[ "$entry" == *"("* ]]; then
    entry="${entry//,/, }"; entry="${entry//:/: }"; entry="${entry//(/\\(}"; entry="${entry//)/\\)}"
    echo "DisplayName$3$1.$entry"
  else
    echo "FullyQualifiedName$3$1.$entry"
  fi
}
# The vstest filter of part $2 of project $1; the part after the listed ones takes the rest.
part_filter() {
  local name="$1" k="$2" i=0 line p any none=""
  while IFS= read -r line; do
    line="${line#paced:}"
    if [ "$i" -eq "$k" ]; then
      any=""
      for p in $line; do any+="${any:+|}$(part_match "$name" "$p" "~")"; done
      echo "(${any})${none:+&$none}"
      return
    fi
    for p in $line; do none+="${none:+&}$(part_match "$name" "$p" "!~")"; done
    i=$((i + 1))
  done <<< "${parts[$name]}"
  echo "$none"
}
part_count() { echo $(( $(grep -c . <<< "${parts[$1]:-}") + 1 )); }

# The projects share no port (every server binds port 0) and no display (the window tests make their own with
# xvfb-run -a), so they and their parts run side by side; the results are read and printed in a fixed order once
# all are done.
# tests/Shared is the test kit, a library the projects reference: it holds no tests of its own.
projects=()
for proj in tests/*/*.csproj; do [ "$proj" != tests/Shared/Tests.Shared.csproj ] && projects+=("$proj"); done
framework=$(sed -n 's:.*<TargetFramework>\(.*\)</TargetFramework>.*:\1:p' Directory.Build.props)
# xvfb-run -a starts looking at :99, and two runs that start at once on a shared machine can both take it, so the
# search starts at a number of this run's own, and each part's far enough from the last for both to find theirs.
display=$((100 + RANDOM % 800))
# On a display of the user's own the window tests run in one part: windows side by side on one screen would
# take each other's pointer events.
if [ -n "${DISPLAY:-}" ] || ! command -v xvfb-run >/dev/null 2>&1; then unset 'parts[Engine.Raylib.Tests]'; fi
# Without a graphics card the windows are drawn by the software renderer, which gives every window a thread per
# processor and waits for all of them at the end of each frame: with the parts side by side and every processor
# busy, a frame waits for the last of them to be given one. A few threads a window draw these small windows as
# fast, with far fewer waits. A number of the user's own is kept.
export LP_NUM_THREADS="${LP_NUM_THREADS:-4}"
pids=()
for proj in "${projects[@]}"; do
  name="$(basename "$proj" .csproj)"
  n=1; [ -n "${parts[$name]:-}" ] && n=$(part_count "$name")
  for ((k = 0; k < n; k++)); do
    run="$name"; [ "$n" -gt 1 ] && run="$name.$k"
    # Given the built assembly, dotnet test goes straight to the test platform, without evaluating the project
    # again in every part.
    cmd=(dotnet test "$(dirname "$proj")/bin/Release/$framework/$name.dll" --logger "trx;LogFileName=$run.trx" --results-directory "$results")
    [ "$n" -gt 1 ] && cmd+=(--filter "$(part_filter "$name" "$k")")
    # Window tests need a display; everything else runs without one. -noreset: the display check before a window
    # opens is the server's only client for a moment, and a server that resets when its last client leaves
    # refuses the window that comes next while it does (raylib then ends the test host).
    if [ "$name" = "Engine.Raylib.Tests" ] && [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
      cmd=(xvfb-run -a -n "$display" -s "-screen 0 1280x720x24 -noreset" "${cmd[@]}")
      display=$((display + 10))
    fi
    if [ "$n" -gt 1 ] && [[ "$(part_line "$name" "$k")" == paced:* ]]; then
      # Where the kernel shares the processors out by session first, a priority counts only within its session:
      # the part gets a session of its own, and the session the priority.
      if [ "$(id -u)" = 0 ]; then
        cmd=(bash -c '{ echo -15 > /proc/self/autogroup; } 2>/dev/null; exec nice -n -15 "$@"' paced "${cmd[@]}")
      fi
      command -v setsid >/dev/null 2>&1 && cmd=(setsid -w "${cmd[@]}")
    fi
    (
      start=$(date +%s%N)
      "${cmd[@]}" > "$results/$run.log" 2>&1
      rc=$?
      echo "$rc $(( ($(date +%s%N) - start) / 1000000 ))" > "$results/$run.done"
    ) &
    pids+=($!)
  done
done
for pid in "${pids[@]}"; do wait "$pid"; done
secs() { echo "$(($1 / 1000)).$(( ($1 % 1000) / 100 ))"; }
for proj in "${projects[@]}"; do
  name="$(basename "$proj" .csproj)"
  n=1; [ -n "${parts[$name]:-}" ] && n=$(part_count "$name")
  P=0; F=0; S=0; longest=0; times=""
  for ((k = 0; k < n; k++)); do
    run="$name"; [ "$n" -gt 1 ] && run="$name.$k"
    read -r rc ms < "$results/$run.done" || { rc=1; ms=0; }
    trx="$results/$run.trx"
    if [ -f "$trx" ]; then
      counters=$(grep -o '<Counters [^>]*>' "$trx" | head -n 1)
      get() { echo "$counters" | grep -o " $1=\"[0-9]*\"" | grep -o '[0-9]*'; }
      p=$(get passed); f=$(get failed); e=$(get executed)
      p=${p:-0}; f=${f:-0}; e=${e:-0}
      s=$(grep -c 'outcome="NotExecuted"' "$trx" || true)
      other=$(( e - p - f )); [ $other -gt 0 ] && f=$(( f + other ))
    else
      p=0; f=0; s=0
    fi
    if [ "$rc" -ne 0 ] && [ "$f" = 0 ]; then broken=$((broken + 1)); echo "$run: runner failed (exit $rc); see $results/$run.log"; tail -n 20 "$results/$run.log"; fi
    if [ "$f" != 0 ]; then grep -E '^\s+Failed |Error Message' -A 3 "$results/$run.log" | head -n 60; fi
    # A part that finds no test is a list that names a test no more.
    if [ "$n" -gt 1 ] && [ $((p + f + s)) -eq 0 ]; then broken=$((broken + 1)); echo "$run: no test ran in this part"; fi
    P=$((P + p)); F=$((F + f)); S=$((S + s))
    [ "$ms" -gt "$longest" ] && longest=$ms
    times+="${times:+, }$(secs "$ms")"
  done
  if [ "$n" -gt 1 ]; then
    # Long names are cut short alike within a part, so only names found in more than one part count.
    twice=$(for t in "$results/$name".*.trx; do grep -o '<UnitTestResult [^>]*testName="[^"]*"' "$t" | grep -o 'testName="[^"]*"' | sort -u; done | sort | uniq -d)
    if [ -n "$twice" ]; then broken=$((broken + 1)); echo "$name: tests that ran in two parts:"; echo "$twice" | head -n 20; fi
    echo "$name: $P passed, $F failed, $S skipped ($(secs "$longest") s; $n parts: $times s)"
  else
    echo "$name: $P passed, $F failed, $S skipped ($(secs "$longest") s)"
  fi
  total_pass=$((total_pass + P)); total_fail=$((total_fail + F)); total_skip=$((total_skip + S))
done
echo "$total_pass passed, $((total_fail + broken)) failed, $total_skip skipped"
if [ $total_fail -ne 0 ] || [ $broken -ne 0 ] || [ $total_pass -eq 0 ]; then exit 1; fi
exit 0
