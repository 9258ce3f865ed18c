#!/usr/bin/env bash
# Builds and runs every test project, then prints one totals line summed from the runners' results.
set -uo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
cd "$here"
bash scripts/setup.sh || { echo "setup failed"; exit 1; }
if ! dotnet build Game.slnx -c Release -nologo -v quiet -clp:ErrorsOnly; then
  echo "build failed"
  echo "0 passed, 1 failed, 0 skipped"
  exit 1
fi
results="$here/.test-results"
rm -rf "$results"; mkdir -p "$results"
total_pass=0; total_fail=0; total_skip=0; broken=0
# The projects share no port (every server binds port 0) and no display (the window tests make their own with
# xvfb-run -a), so they run side by side; the results are read and printed in a fixed order once all are done.
projects=(tests/*/*.csproj)
pids=()
for proj in "${projects[@]}"; do
  name="$(basename "$proj" .csproj)"
  cmd=(dotnet test "$proj" -c Release --no-build -nologo --logger "trx;LogFileName=$name.trx" --results-directory "$results")
  # Window tests need a display; everything else runs without one. xvfb-run -a starts looking at :99, and two
  # runs that start at once on a shared machine can both take it, so the search starts at a number of this run's
  # own. -noreset: the display check before a window opens is the server's only client for a moment, and a
  # server that resets when its last client leaves refuses the window that comes next while it does (raylib then
  # ends the test host).
  if [ "$name" = "Engine.Raylib.Tests" ] && [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
    cmd=(xvfb-run -a -n $((100 + RANDOM % 900)) -s "-screen 0 1280x720x24 -noreset" "${cmd[@]}")
  fi
  (
    start=$(date +%s%N)
    "${cmd[@]}" > "$results/$name.log" 2>&1
    rc=$?
    echo "$rc $(( ($(date +%s%N) - start) / 1000000 ))" > "$results/$name.done"
  ) &
  pids+=($!)
done
for pid in "${pids[@]}"; do wait "$pid"; done
for proj in "${projects[@]}"; do
  name="$(basename "$proj" .csproj)"
  read -r rc ms < "$results/$name.done" || { rc=1; ms=0; }
  trx="$results/$name.trx"
  if [ -f "$trx" ]; then
    counters=$(grep -o '<Counters [^>]*>' "$trx" | head -n 1)
    get() { echo "$counters" | grep -o " $1=\"[0-9]*\"" | grep -o '[0-9]*'; }
    p=$(get passed); f=$(get failed); t=$(get total); e=$(get executed)
    p=${p:-0}; f=${f:-0}; t=${t:-0}; e=${e:-0}
    s=$(grep -c 'outcome="NotExecuted"' "$trx" || true)
    other=$(( e - p - f )); [ $other -gt 0 ] && f=$(( f + other ))
  else
    p=0; f=0; s=0
  fi
  if [ "$rc" -ne 0 ] && [ "$f" = 0 ]; then broken=$((broken + 1)); echo "$name: runner failed (exit $rc); see $results/$name.log"; tail -n 20 "$results/$name.log"; fi
  if [ "$f" != 0 ]; then grep -E '^\s+Failed |Error Message' -A 3 "$results/$name.log" | head -n 60; fi
  echo "$name: $p passed, $f failed, $s skipped ($((ms / 1000)).$(( (ms % 1000) / 100 )) s)"
  total_pass=$((total_pass + p)); total_fail=$((total_fail + f)); total_skip=$((total_skip + s))
done
echo "$total_pass passed, $((total_fail + broken)) failed, $total_skip skipped"
if [ $total_fail -ne 0 ] || [ $broken -ne 0 ] || [ $total_pass -eq 0 ]; then exit 1; fi
exit 0
