#!/usr/bin/env bash
# Measures the whole game in the real window under Xvfb (not a test: figures, no verdicts).
#   bench/measure-game.sh [BATTLES]   BATTLES for the memory run (default 20; 0 leaves it out)
# Prints the machine's load with every figure; other work on the machine moves them.
set -euo pipefail
cd "$(dirname "$0")/.."
battles=${1:-20}
dotnet build -c Release -v q -nologo bench/Morvale.Bench/Morvale.Bench.csproj >/dev/null
client=client/bin/Release/net10.0/Morvale.Client.dll
bench=bench/Morvale.Bench/bin/Release/net10.0/Morvale.Bench.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
xvfb() { xvfb-run -a -s "-screen 0 1280x720x24" "$@"; }
load() { echo "  load: $(uptime | sed 's/.*load average: //')"; }
since() { # seconds from $1 (epoch) to the first log line matching $2 in $3
  local ts; ts=$(grep -m1 -- "$2" "$3" | cut -c1-23)
  python3 -c "import sys,datetime as d; t=d.datetime.strptime(sys.argv[1],'%Y-%m-%d %H:%M:%S.%f').replace(tzinfo=d.timezone.utc).timestamp(); print(f'{t-float(sys.argv[2]):.2f}')" "$ts" "$1"
}
export XDG_CONFIG_HOME=$work/config XDG_DATA_HOME=$work/data
log=$work/data/morvale/client.log

echo "== one autoplay battle against bots, 1280x720, embedded server (also makes the account)"
load
xvfb dotnet $client --autoplay --battles 1 --frame-stats > $work/first.txt 2>&1
grep -E "^frame-stats:|Autoplay: battle frames" $work/first.txt | sed 's/^/  /'

echo "== start-up to the hangar on screen (process start to the first frame with the player's name)"
for i in 1 2 3; do
  rm -f "$log"
  start=$(date +%s.%N)
  xvfb dotnet $client --frames 200 > /dev/null 2>&1
  echo "  run $i: $(since "$start" "Window title: Morvale - " "$log") s"
done
load

echo "== a 40x40 battle view: message to first drawn frame"
for i in 1 2 3; do
  xvfb dotnet $bench window map 40 60 | grep -E "build_ms|build_to_first_frame_ms" | tr '\n' ' ' | sed 's/^/  /'; echo
done
load

if [ "$battles" -gt 0 ]; then
  echo "== resident memory over $battles autoplay battles (after a full collection each time)"
  xvfb dotnet $client --autoplay --battles "$battles" --frame-stats > $work/many.txt 2>&1
  grep -E "Autoplay: memory after battle (1|$battles):" $work/many.txt | sed 's/^/  /'
  grep -E "Autoplay: battle frames" $work/many.txt | tail -1 | sed 's/^/  last battle: /'
  load
fi
